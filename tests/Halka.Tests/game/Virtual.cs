using Halka.Platform;

namespace Halka.Tests.game;

/// <summary>A widget's rectangle read back in virtual units, as the layout code gave it.</summary>
public static class Virtual
{
    public static float Left(SceneObject o) => Positioner.getPixelToX(o.position.X - o.size.X / 2);

    public static float Top(SceneObject o) => Positioner.getPixelToY(o.position.Y + o.size.Y / 2);

    public static float Width(SceneObject o) => Positioner.getPixelToX(o.size.X);

    public static float Height(SceneObject o) => o.size.Y * 1000f / Engine.RunningScene().height;

    public static float CentreX(SceneObject o) => Positioner.getPixelToX(o.position.X);

    public static float CentreY(SceneObject o) => Positioner.getPixelToY(o.position.Y);
}

using Halka.Platform;

namespace Halka.Tools.MotionPreview;

/// <summary>
/// A stage for looking at the motion of the game in the real window: a letter tile pops in with the bounce curve at
/// 0.2 s, and the title fades out at 1 s and back in at 1.6 s, each over the game's own durations.
/// </summary>
public sealed class MotionStage : IRootBehaviour
{
    public void StartUp(SceneObject root)
    {
        UIResources.loadResources();
        float aspect = Positioner.getScaledYX();
        Positioner.Image(root, UIResources.getSprite("back"), 1000 * aspect, 1000, 500 - 500 * aspect, 0);
        SceneObject title = Positioner.Label(root, "abaku", "Harf Halkası", 800, 100, 100, 150, 60, Anchor.MiddleCenter, new Color(1, 1, 1, 1), true);

        float tileHeight = 160;
        float tileWidth = tileHeight * aspect;
        SceneObject tile = Positioner.Image(root, UIResources.getSprite("gen"), tileWidth, tileHeight, 500 - tileWidth / 2, 420);
        Positioner.Label(tile, "abaku", "K", tileWidth, tileHeight, 500 - tileWidth / 2, 420, 110, Anchor.MiddleCenter, new Color(0.2f, 0.2f, 0.3f, 1), true);
        UIScaler.setScale(tile, 0);

        UITimer.startTimer(root, 0.2f, 0, () => UIScaler.startScale(tile, 1, 1, 0.3f, null, 0, Interpolation.bounceOut));
        UITimer.startTimer(root, 1.0f, 0, () => UIFader.fadeOut(title, 0.5f));
        UITimer.startTimer(root, 1.6f, 0, () => UIFader.fadeIn(title, 0.5f));
    }

    public void FrameStep(float deltaTime)
    {
    }

    public void Paused(bool paused)
    {
    }
}

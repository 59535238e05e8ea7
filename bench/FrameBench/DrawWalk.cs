using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>The main-thread part of drawing without a GPU: what the window's renderer reads of every shown object.</summary>
public struct DrawWalk : ISceneVisitor
{
    public float Checksum { get; private set; }

    public void Visit(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<ImageComponent>() is { visible: true })
        {
            Checksum += obj.position.X + obj.worldScale.X + obj.worldRotationDegrees + alpha;
        }
        if (obj.GetComponent<LabelComponent>() is { font: not null } label && label.text.Length > 0)
        {
            Checksum += label.Layout().lines.Count + obj.position.Y;
        }
    }

    public static float Run(Scene scene)
    {
        var walk = new DrawWalk();
        scene.VisitInDrawingOrder(ref walk);
        return walk.Checksum;
    }
}

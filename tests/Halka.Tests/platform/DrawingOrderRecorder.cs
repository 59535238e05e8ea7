using Halka.Platform;

namespace Halka.Tests.platform;

/// <summary>Notes each object the drawing walk visits, with the opacity it would be drawn at.</summary>
public struct DrawingOrderRecorder : ISceneVisitor
{
    public List<(string, float)> Seen { get; init; }

    public void Visit(SceneObject obj, float alpha) => Seen.Add((obj.name, alpha));
}

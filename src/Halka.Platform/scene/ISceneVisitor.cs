namespace Halka.Platform;

/// <summary>What walks the shown scene in drawing order, such as a renderer; a struct visitor walks without allocating.</summary>
public interface ISceneVisitor
{
    void Visit(SceneObject obj, float alpha);
}

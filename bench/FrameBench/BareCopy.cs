using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>
/// The baseline of a screen: a scene of its own holding the same widgets in the same tree (images, labels, alpha groups),
/// with none of the game's behaviour on them. What the game costs beyond it is the game's own work.
/// </summary>
public static class BareCopy
{
    public static Scene Of(Scene original)
    {
        var copy = new Scene(original.width, original.height);
        CopyChildren(original.root, copy.root, copy);
        return copy;
    }

    private static void CopyChildren(SceneObject from, SceneObject to, Scene scene)
    {
        foreach (SceneObject child in from.children)
        {
            var o = new SceneObject(child.name, scene) { size = child.size };
            to.AddChild(o);
            o.localScaleXY = child.localScaleXY;
            o.localRotationDegrees = child.localRotationDegrees;
            o.position = child.position;
            o.SetActive(child.activeSelf);
            if (child.GetComponent<ImageComponent>() is { } image)
            {
                o.AddComponent(new ImageComponent { sprite = image.sprite, visible = image.visible });
            }
            if (child.GetComponent<LabelComponent>() is { } label)
            {
                o.AddComponent(new LabelComponent
                {
                    font = label.font, text = label.text, fontSize = label.fontSize, alignment = label.alignment,
                    bestFit = label.bestFit, bestFitMinSize = label.bestFitMinSize, bestFitMaxSize = label.bestFitMaxSize,
                    alignByGlyphs = label.alignByGlyphs, color = label.color,
                });
            }
            if (child.GetComponent<AlphaGroup>() is { } group)
            {
                o.AddComponent(new AlphaGroup { alpha = group.alpha });
            }
            CopyChildren(child, o, scene);
        }
    }
}

using Halka.Platform;

namespace Halka;

/// <summary>
/// "Büyük Yazı": the question and the game's messages one step larger. Each such label is registered with the size it
/// was designed at; the switch resizes them all at once. They keep fitting their boxes as before, wrapping and, where
/// a text is too long even so, shrinking to fit.
/// </summary>
public static class LargeText
{
    /// <summary>One step larger: a fifth more.</summary>
    public const float STEP = 1.2f;

    private static readonly List<(SceneObject label, float fontHeight)> labels = new();

    public static float scale => Pref.getLargeText() ? STEP : 1;

    /// <summary>Puts <paramref name="label"/>, made at <paramref name="fontHeight"/>, under the switch and sizes it for it now.</summary>
    public static SceneObject register(SceneObject label, float fontHeight)
    {
        labels.RemoveAll(l => l.label.isDestroyed);
        labels.Add((label, fontHeight));
        Size(label, fontHeight);
        return label;
    }

    public static void apply()
    {
        labels.RemoveAll(l => l.label.isDestroyed);
        foreach ((SceneObject label, float fontHeight) in labels)
        {
            Size(label, fontHeight);
        }
    }

    private static void Size(SceneObject label, float fontHeight)
    {
        LabelComponent text = label.RequireComponent<LabelComponent>();
        int size = (int)(label.scene.height * fontHeight * scale / 1000f);
        text.fontSize = size;
        text.bestFitMaxSize = size;
    }
}

/*
 * Turns timed script entries into input events queued on a scene. Each Feed call takes the entries
 * due by the given time and stops at the first later one, which relies on Parse having sorted
 * them. The events take effect when the scene's next Step dispatches its queue.
 */
using System.Numerics;

namespace Halka.Platform;

/// <summary>Feeds a script's input into a scene as its game time reaches each line; both hosts play scripts this way.</summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    /// <summary>
    /// Index of the first entry not yet fed; it only grows, so no entry plays twice.
    /// </summary>
    private int next;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script;
    }

    /// <summary>
    /// True once the last entry is queued, which is before the scene has dispatched it.
    /// </summary>
    public bool finished => next >= script.entries.Count;

    /// <summary>Called before each frame's step; <paramref name="onKey"/> gets the named keys the host itself handles.</summary>
    public void Feed(Scene scene, double time, Action<string>? onKey = null)
    {
        // The small tolerance keeps rounding in a summed frame time from delaying an entry by a
        // frame.
        while (next < script.entries.Count && script.entries[next].time <= time + 1e-6)
        {
            InputScriptEntry e = script.entries[next++];
            // Script units run 0 to 1000 across each side with y downwards, while world y goes up:
            // on a 500 by 800 scene, (250, 100) becomes (125, 720).
            var at = new Vector2(e.x * scene.width / 1000f, scene.height - e.y * scene.height / 1000f);
            switch (e.action)
            {
                case "tap":
                    scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
                    scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
                    break;
                case "down":
                    scene.Enqueue(new InputEvent(InputKind.PointerDown, at));
                    break;
                case "move":
                    scene.Enqueue(new InputEvent(InputKind.PointerMove, at));
                    break;
                case "up":
                    scene.Enqueue(new InputEvent(InputKind.PointerUp, at));
                    break;
                case "type" when e.text is not null:
                    foreach (char c in e.text)
                    {
                        // Text, key and pad entries carry 0, 0 as their place, so the pointer's
                        // last position is sent instead.
                        scene.Enqueue(new InputEvent(InputKind.Text, scene.pointerPosition, c));
                    }
                    break;
                case "key" when e.text is not null:
                    // The host acts on the key at once, the scene only in its step.
                    onKey?.Invoke(e.text);
                    scene.Enqueue(new InputEvent(InputKind.Key, scene.pointerPosition, key: e.text));
                    break;
                case "pad" when e.text is not null:
                    scene.Enqueue(new InputEvent(InputKind.PadButton, scene.pointerPosition, key: e.text));
                    break;
            }
        }
    }
}

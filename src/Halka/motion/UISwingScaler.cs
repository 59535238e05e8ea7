using System.Runtime.CompilerServices;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Pulses a widget's size between two scales until stopped, as a chain of scalers: quarter-sine legs that ease into
/// each extreme and out of it again, one smooth oscillation over twice the duration. One scaler runs every leg in
/// turn, so a pulse allocates nothing after it starts; a widget pulsed again once its pulse is stopped (the gift
/// button, each time a video is ready) gets that pulse back with its scaler. Keep no reference to a stopped pulse.
/// </summary>
public sealed class UISwingScaler : Component
{
    public float minScale;
    public float maxScale;
    public float duration;
    public int direction;
    public int nextState;
    // Set by swing, which the static swing runs as it adds the pulse.
    public UIScaler uiScaler = null!;
    private Action<SceneObject, int>? nextLeg;

    public static UISwingScaler swing(SceneObject obj, float minScale, float maxScale, float duration)
    {
        if (!kept.TryGetValue(obj, out UISwingScaler? pulse) || pulse.isAttached)
        {
            pulse = new UISwingScaler();
            kept.AddOrUpdate(obj, pulse);
        }
        obj.AddComponent(pulse).swing(minScale, maxScale, duration);
        return pulse;
    }

    /// <summary>Each widget's last pulse, held no longer than the widget.</summary>
    private static readonly ConditionalWeakTable<SceneObject, UISwingScaler> kept = new();

    public void swing(float minScale, float maxScale, float duration)
    {
        this.minScale = minScale;
        this.maxScale = maxScale;
        this.duration = duration;
        direction = 1;
        nextState = 1;
        nextLeg ??= NextLeg;
        float target = Motion.reduced ? 1 : maxScale;
        uiScaler = UIScaler.startScaleReusing(gameObject, target, target, duration / 2, nextLeg, 0, Interpolation.sineOut);
    }

    /// <summary>Halts the running leg where it is, so the widget keeps its present scale, and ends the pulse.</summary>
    public void stop()
    {
        // Off the widget at once, not at its next step: a hidden widget does not step, and the scaler is the next pulse's.
        uiScaler?.stopScale();
        uiScaler?.Remove();
        Remove();
    }

    private void NextLeg(SceneObject obj, int parameter)
    {
        if (nextState != 0)
        {
            direction = -direction;
        }
        nextState += direction;
        (float target, InterpolationMain curve) = nextState switch
        {
            -1 => (minScale, (InterpolationMain)Interpolation.sineOut),
            0 => ((minScale + maxScale) * 0.5f, Interpolation.sineIn),
            _ => (maxScale, Interpolation.sineOut),
        };
        // With less motion the pulse holds still at full size, leg by leg, so it takes up again when the switch goes off.
        if (Motion.reduced)
        {
            target = 1;
        }
        // Called by the scaler as it arrives: restarting it keeps it on the widget for the next leg.
        uiScaler.interpolation = curve;
        uiScaler.startScale(target, target, duration / 2, nextLeg, 0);
    }
}

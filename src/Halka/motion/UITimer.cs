using Halka.Platform;

namespace Halka;

/// <summary>
/// A countdown on a widget, stepped by the frame clock while the widget is shown. One-shot timers leave their widget
/// after firing; periodic ones carry the overshoot into the next countdown so that ticks do not drift.
/// </summary>
public sealed class UITimer : Component
{
    public float timerValue;
    public float reloadValue;
    public Action<SceneObject, int>? delegateAction;
    public Action? noParameterDelegate;
    public int parameter;

    /// <summary>A removed timer compares equal to null, so callers can test the reference they kept.</summary>
    public static bool operator ==(UITimer? timer, object? other) =>
        other is null ? timer is null || timer.isRemoved : ReferenceEquals(timer, other);

    public static bool operator !=(UITimer? timer, object? other) => !(timer == other);

    public override bool Equals(object? obj) => this == obj;

    public override int GetHashCode() => base.GetHashCode();

    public static UITimer startTimer(SceneObject obj, float timerValue, float interval, Action<SceneObject, int> action, int parameter) =>
        obj.AddComponent(new UITimer { timerValue = timerValue, reloadValue = interval, delegateAction = action, parameter = parameter });

    public static UITimer startTimer(SceneObject obj, float timerValue, float interval, Action action) =>
        obj.AddComponent(new UITimer { timerValue = timerValue, reloadValue = interval, noParameterDelegate = action });

    /// <summary>
    /// As <see cref="startTimer(SceneObject, float, float, Action)"/>, with the timer held in <paramref name="kept"/> once
    /// it has fired or been stopped and left its widget, so a countdown started again and again makes one timer. One
    /// still on a widget is left to run, and a new timer is made and kept.
    /// </summary>
    public static UITimer startTimerReusing(ref UITimer? kept, SceneObject obj, float timerValue, float interval, Action action) =>
        Reused(ref kept, obj, timerValue, interval, null, action, 0);

    /// <summary>As the other form, for an action given the widget and <paramref name="parameter"/>.</summary>
    public static UITimer startTimerReusing(ref UITimer? kept, SceneObject obj, float timerValue, float interval,
        Action<SceneObject, int> action, int parameter) =>
        Reused(ref kept, obj, timerValue, interval, action, null, parameter);

    private static UITimer Reused(ref UITimer? kept, SceneObject obj, float timerValue, float interval,
        Action<SceneObject, int>? action, Action? noParameterAction, int parameter)
    {
        if (kept is not { isAttached: false } timer)
        {
            timer = new UITimer();
            kept = timer;
        }
        timer.timerValue = timerValue;
        timer.reloadValue = interval;
        timer.delegateAction = action;
        timer.noParameterDelegate = noParameterAction;
        timer.parameter = parameter;
        return obj.AddComponent(timer);
    }

    public UITimer startTimer(float timer, float interval, Action<SceneObject, int> action, int parameter)
    {
        if (!isRemoved)
        {
            timerValue = timer;
            reloadValue = interval;
            delegateAction = action;
            this.parameter = parameter;
        }
        return this;
    }

    public void reloadTimer(float reloadValue)
    {
        if (!isRemoved)
        {
            timerValue = reloadValue;
        }
    }

    public static void reloadTimer(UITimer? timer, int reloadValue)
    {
        if (timer != null)
        {
            timer.reloadValue = reloadValue;
        }
    }

    public void stopTimer() => Remove();

    public override void Update(float deltaTime)
    {
        if (timerValue <= 0)
        {
            return;
        }
        timerValue -= deltaTime;
        if (timerValue > 0)
        {
            return;
        }
        if (reloadValue > 0)
        {
            timerValue += reloadValue;
            // After a frame longer than a whole interval the timer fires once and restarts a full interval from now,
            // rather than firing frame after frame to catch up.
            if (timerValue <= 0)
            {
                timerValue = reloadValue;
            }
        }
        else
        {
            Remove();
        }
        delegateAction?.Invoke(gameObject, parameter);
        noParameterDelegate?.Invoke();
    }
}

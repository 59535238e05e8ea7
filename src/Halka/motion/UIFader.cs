using System.Runtime.CompilerServices;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Fades a widget with its whole subtree through the widget's alpha group, linearly in time. A fade always covers
/// the full range: it first jumps to its start value. Removes itself at the end of the frame in which it finishes.
/// The fades that hand no fader out take the one their widget had last through <see cref="fadeInReusing"/> and
/// <see cref="fadeOutReusing"/>.
/// </summary>
public sealed class UIFader : Component
{
    public float fadeDelay;
    public int direction;
    public required AlphaGroup canvasGroup;
    public Action<SceneObject, int>? delegateAction;
    public Action? noParameterDelegate;
    public int parameter;

    public static UIFader fadeIn(SceneObject obj, float duration) => NewFader(obj).fadeIn(duration);

    public static UIFader fadeOut(SceneObject obj, float duration) => NewFader(obj).fadeOut(duration);

    public static UIFader fadeIn(SceneObject obj, float duration, Action<SceneObject, int> action, int parameter) =>
        NewFader(obj).fadeIn(duration, action, parameter);

    public static UIFader fadeOut(SceneObject obj, float duration, Action<SceneObject, int> action, int parameter) =>
        NewFader(obj).fadeOut(duration, action, parameter);

    public static UIFader fadeIn(SceneObject obj, float duration, Action action)
    {
        UIFader fader = NewFader(obj);
        fader.noParameterDelegate = action;
        return fader.fadeIn(duration);
    }

    public static UIFader fadeOut(SceneObject obj, float duration, Action action)
    {
        UIFader fader = NewFader(obj);
        fader.noParameterDelegate = action;
        return fader.fadeOut(duration);
    }

    /// <summary>
    /// As <see cref="fadeIn(SceneObject, float, Action{SceneObject, int}, int)"/>, with the fader this widget's last
    /// reusing fade made, once that one has finished and left the widget; one still running is left to run, and a new
    /// fader is made. The caller must not keep the fader it is given.
    /// </summary>
    public static UIFader fadeInReusing(SceneObject obj, float duration, Action<SceneObject, int>? action, int parameter) =>
        Reused(obj, action, parameter).fadeIn(duration);

    /// <summary>As <see cref="fadeInReusing"/>, fading out.</summary>
    public static UIFader fadeOutReusing(SceneObject obj, float duration, Action<SceneObject, int>? action, int parameter) =>
        Reused(obj, action, parameter).fadeOut(duration);

    private static UIFader Reused(SceneObject obj, Action<SceneObject, int>? action, int parameter)
    {
        AlphaGroup group = GroupOf(obj);
        if (!kept.TryGetValue(obj, out UIFader? fader) || fader.isAttached || fader.canvasGroup != group)
        {
            fader = new UIFader { canvasGroup = group };
            kept.AddOrUpdate(obj, fader);
        }
        fader.noParameterDelegate = null;
        fader.delegateAction = action;
        fader.parameter = parameter;
        return obj.AddComponent(fader);
    }

    /// <summary>Each widget's fader of <see cref="fadeInReusing"/>, held no longer than the widget.</summary>
    private static readonly ConditionalWeakTable<SceneObject, UIFader> kept = new();

    public UIFader fadeIn(float duration) => Restart(duration, 1);

    public UIFader fadeOut(float duration) => Restart(duration, -1);

    public UIFader fadeIn(float duration, Action<SceneObject, int> action, int parameter)
    {
        delegateAction = action;
        this.parameter = parameter;
        return fadeIn(duration);
    }

    public UIFader fadeOut(float duration, Action<SceneObject, int> action, int parameter)
    {
        delegateAction = action;
        this.parameter = parameter;
        return fadeOut(duration);
    }

    public static void setAlpha(SceneObject obj, float alpha) => GroupOf(obj).alpha = alpha;

    /// <summary>True until the end of the frame in which the last fader finished, so removed ones still count.</summary>
    public static bool isFading(SceneObject obj) => obj.components.Any(c => c is UIFader);

    public override void Update(float deltaTime)
    {
        if (direction == -1)
        {
            canvasGroup.alpha -= deltaTime / fadeDelay;
            if (canvasGroup.alpha > 0)
            {
                return;
            }
            canvasGroup.alpha = 0;
        }
        else if (direction == 1)
        {
            canvasGroup.alpha += deltaTime / fadeDelay;
            if (canvasGroup.alpha < 1)
            {
                return;
            }
            canvasGroup.alpha = 1;
        }
        else
        {
            Remove();
            return;
        }
        direction = 0;
        delegateAction?.Invoke(gameObject, parameter);
        noParameterDelegate?.Invoke();
        // An action may have restarted this fader; then it carries on.
        if (direction == 0)
        {
            Remove();
        }
    }

    private static UIFader NewFader(SceneObject obj) => obj.AddComponent(new UIFader { canvasGroup = GroupOf(obj) });

    private static AlphaGroup GroupOf(SceneObject obj) => obj.GetComponent<AlphaGroup>() ?? obj.AddComponent(new AlphaGroup());

    private UIFader Restart(float duration, int towards)
    {
        fadeDelay = duration;
        direction = towards;
        canvasGroup.alpha = towards == 1 ? 0 : 1;
        return this;
    }
}

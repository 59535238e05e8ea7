using Halka.Platform;

namespace Halka;

/// <summary>
/// Blinks a widget a number of times by switching its alpha group between 1 and 0. A blink counts when the widget
/// turns visible again, so the blinker always ends visible and then removes itself.
/// </summary>
public sealed class UIBlinker : Component
{
    public float onTime;
    public float offTime;
    public float onTimer;
    public float offTimer;
    public int times;

    public static UIBlinker startBlink(SceneObject obj, float onTime, float offTime, int blinkCount, bool startWithOn)
    {
        UIBlinker blinker = obj.AddComponent(new UIBlinker());
        blinker.startBlink(onTime, offTime, blinkCount, startWithOn);
        return blinker;
    }

    public void startBlink(float onTime, float offTime, int blinkCount, bool startWithOn)
    {
        this.onTime = onTime;
        this.offTime = offTime;
        times = blinkCount;
        UIFader.setAlpha(gameObject, startWithOn ? 1 : 0);
        onTimer = startWithOn ? onTime : 0;
        offTimer = startWithOn ? 0 : offTime;
    }

    public override void Update(float deltaTime)
    {
        if (onTimer > 0)
        {
            onTimer -= deltaTime;
            if (onTimer <= 0)
            {
                onTimer = 0;
                offTimer = offTime;
                UIFader.setAlpha(gameObject, 0);
            }
        }
        else if (offTimer > 0)
        {
            offTimer -= deltaTime;
            if (offTimer <= 0)
            {
                onTimer = onTime;
                offTimer = 0;
                UIFader.setAlpha(gameObject, 1);
                if (--times <= 0)
                {
                    Remove();
                }
            }
        }
    }
}

using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The guest registration's tries, one at a time, the one object kept for every retry. A try's address, request,
/// log lines and reply are made on the thread pool; the main thread draws its random numbers (in the order the game
/// always drew them), hands it over and reads the reply on a poll timer of the menu it keeps, so a retry, however many,
/// makes no request, task, closure or text on the main thread. The reply is handed over in a frame step, and only while
/// the menu is shown.
/// </summary>
public sealed class RegistrationTry : IThreadPoolWorkItem
{
    private readonly Action pollAction;
    private SceneObject owner = null!;
    private UITimer? poll;
    private int guest;
    private int multiplier;
    private volatile string? reply;

    public RegistrationTry() => pollAction = Poll;

    public void start(SceneObject obj)
    {
        owner = obj;
        guest = Misc.getRandomBetween(10000, 99999);
        multiplier = Misc.drawIDMultiplier();
        reply = null;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        if (poll is { isAttached: true, isRemoved: false } && poll.gameObject == obj)
        {
            return;
        }
        if (poll is not { isAttached: false } kept)
        {
            kept = new UITimer();
            poll = kept;
        }
        kept.timerValue = 0.1f;
        kept.reloadValue = 0.1f;
        kept.noParameterDelegate = pollAction;
        obj.AddComponent(kept);
    }

    void IThreadPoolWorkItem.Execute() => _ = Run();

    private async Task Run()
    {
        // Whatever befalls the try, the menu gets a reply, and with a failure the retry.
        string text = "error";
        try
        {
            Engine.log.Write("checking web user");
            string page = string.Create(CultureInfo.InvariantCulture,
                $"{UserManager.webSite}p1={Misc.EncodeID(1000, multiplier)}&p2=Misafir{guest}");
            text = await WebSocket.Get(page).ConfigureAwait(false);
        }
        finally
        {
            if (text == "error")
            {
                Engine.log.Write("web error");
            }
            reply = text;
        }
    }

    private void Poll()
    {
        string? text = reply;
        if (text == null)
        {
            return;
        }
        reply = null;
        poll?.stopTimer();
        UserManager.onRegister(owner, text, failureLogged: true);
    }
}

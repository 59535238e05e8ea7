using Halka.Platform;

namespace Halka;

public sealed partial class WebSocket
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// One HTTP GET of <paramref name="page"/>; a 0.1 s timer on <paramref name="obj"/> polls it and hands the body, or
    /// "error" for any failure, to <paramref name="action"/>. The timer counts only while <paramref name="obj"/> is shown.
    /// </summary>
    public static void callWWW(SceneObject obj, string page, Action<string> action)
    {
        // The client's first request sets up its handler and connection before it first waits: not on a frame.
        Task<string> request = Task.Run(() => Get(page));
        UITimer? poll = null;
        poll = UITimer.startTimer(obj, 0.1f, 0.1f, () =>
        {
            if (!request.IsCompleted)
            {
                return;
            }
            poll!.stopTimer();
            // The request is complete, so this read does not block. The timer, not an await, hands the body over, so
            // that it comes in a frame step and waits while obj is hidden.
#pragma warning disable RS0030
            action?.Invoke(request.Result);
#pragma warning restore RS0030
        });
    }

    /// <summary>The body of <paramref name="page"/>, or "error" for any failure; never throws.</summary>
    internal static async Task<string> Get(string page)
    {
        try
        {
            using HttpResponseMessage reply = await http.GetAsync(page).ConfigureAwait(false);
            return reply.IsSuccessStatusCode ? await reply.Content.ReadAsStringAsync().ConfigureAwait(false) : "error";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return "error";
        }
    }
}

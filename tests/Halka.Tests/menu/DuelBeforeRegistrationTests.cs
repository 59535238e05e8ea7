using System.Net;
using System.Net.Sockets;
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.menu;

/// <summary>
/// A first start's player taps the duel before the guest registration has come back: the tap waits for it, and says
/// there is a problem only when the registration fails. Once one has failed, the menu says so at once
/// (<see cref="MainMenuTests"/>).
/// </summary>
public sealed class DuelBeforeRegistrationTests
{
    public static TheoryData<string, bool> Replies => new()
    {
        { "OK;42;conf", true },
        { "error", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_tap_on_the_duel_before_the_registration_waits_for_its_reply(string reply, bool opens)
    {
        // A server that takes the connection and never answers: the game's own try stays on its way, and the case
        // hands the reply in itself.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var server = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}");
        HeadlessHost.InFreshGame(static arg =>
        {
            var (address, reply, opens) = arg;
            HeadlessHost host = HeadlessHost.Boot(GameRoot.Create, beforeStart: _ => BuildSettings.serverOverride = new Uri(address))
                .Advance(0.3f);
            host.TapOn(MainMenu.duelButton).Advance(0.5f);
            Assert.Null(BoardSession.MessageText);
            Assert.True(MainMenu.disableImage.activeSelf);
            Assert.False(WaitingUser.backGround.activeSelf);

            UserManager.onRegister(MainMenu.mainMenuGroup, reply);
            host.Advance(0.3f);
            Assert.Equal(opens, WaitingUser.backGround.activeSelf);
            if (!opens)
            {
                Assert.False(MainMenu.disableImage.activeSelf);
            }
            Assert.Equal(opens ? null : LobbyWeb.PROBLEM, BoardSession.MessageText);

            // The menu's own check, due a moment in, starts no second registration (each try logs this on the pool);
            // a failed one is tried again, as ever.
            Assert.True(SpinWait.SpinUntil(() => host.Log.lines.Contains("checking web user"), TimeSpan.FromSeconds(30)));
            host.Advance(Init.ACCOUNT_CHECK_DELAY);
            if (opens)
            {
                Thread.Sleep(200);
                Assert.Single(host.Log.lines, l => l == "checking web user");
            }
        }, (server.ToString(), reply, opens));
    }
}

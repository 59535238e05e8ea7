/*
 * Passes failing replies to UserManager.onRegister and reads the next wait from the timer that
 * each one leaves on the menu object.
 */
using Halka.Headless;
using Halka.Platform;
using Halka.Tests.game;

namespace Halka.Tests.online;

/// <summary>A registration the server refuses (HTTP 429, 503, no network) is asked again, ever later, never every second for long.</summary>
public sealed class RegistrationRetryTests
{
    [Fact]
    public void Failed_registrations_wait_twice_as_long_each_up_to_a_minute_and_a_success_starts_again_at_a_second() =>
        HeadlessHost.InFreshGame(static () =>
        {
            BoardSession.Boot();
            var menu = new SceneObject("retry", MainMenu.mainMenuGroup.scene);
            MainMenu.mainMenuGroup.AddChild(menu);
            float NextAfter(string reply)
            {
                UserManager.onRegister(menu, reply);
                // No frame is stepped here, so the earlier timers stay on the object and the last
                // one belongs to this reply.
                return menu.GetComponents<UITimer>().Last().timerValue;
            }

            float[] waits = Enumerable.Range(0, 9).Select(_ => NextAfter("error")).ToArray();
            // The seventh wait would double to 64 s and is held at 60.
            Assert.Equal(new float[] { 1, 2, 4, 8, 16, 32, 60, 60, 60 }, waits);

            UserManager.onRegister(menu, "OK;42;conf");
            Assert.Equal(1, NextAfter("NO;0;0"));
        });
}

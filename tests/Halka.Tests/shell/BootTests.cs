/*
 * Checks the start of the game, from splash to menu, together with the sounds and the isolation
 * between games that the other tests lean on. InFreshGame runs a body against its own copy of the
 * game's static state, such as Init, MainMenu and Engine, and Boot starts one game inside it.
 * Bodies are static lambdas because the host refuses those that capture locals. Time passes
 * through Advance and Step, so an assertion describes the moment the frames run so far have
 * reached.
 */
using Halka.Headless;
using Halka.Platform;

namespace Halka.Tests.shell;

public sealed class BootTests
{
    private static HeadlessHost Boot(int w = 1080, int h = 1920) => HeadlessHost.Boot(GameRoot.Create, w, h);

    [Fact]
    public void The_splash_stands_first_and_initAll_builds_a_tenth_of_a_second_later() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot();
        // Read ahead of the build by the preload, which the host runs before the first frame.
        Assert.NotNull(UIResources.sprites);
        Assert.Null(MainMenu.mainMenuGroup);
        // Order counts here: the background comes first and the title after it, so the title is
        // drawn on top.
        Assert.Equal(new[] { Init.splashImage!, Init.splashname! }, host.Scene.root.children);

        SceneObject back = Init.splashImage!;
        // The background is 1777.8 units wide and centred on 500, so its left edge is at 500 -
        // 888.9 = -388.9. The title is 711.1 wide around the same centre: 500 - 355.6 = 144.4.
        Assert.Equal(1000 * 16 / 9f, Positioner.getPixelToX(back.size.X), 2);
        Assert.Equal(-388.9f, Positioner.getPixelToX(back.position.X - back.size.X / 2), 1);
        Assert.Equal(711.1f, Positioner.getPixelToX(Init.splashname!.size.X), 1);
        Assert.Equal(144.4f, Positioner.getPixelToX(Init.splashname.position.X - Init.splashname!.size.X / 2), 1);
        Assert.Equal(100f, Positioner.getPixelToY(Init.splashname.position.Y + Init.splashname.size.Y / 2), 2);

        // 0.09 s stops just short of the build at a tenth of a second, and 0.03 s more passes it.
        host.Advance(0.09f);
        Assert.Null(MainMenu.mainMenuGroup);
        host.Advance(0.03f);
        Assert.NotNull(MainMenu.mainMenuGroup);
        Assert.NotNull(UIResources.getFont("abaku"));
        Assert.Equal(60, Engine.targetFrameRate);
        Assert.True(Engine.keepScreenAwake);
    });

    [Fact]
    public void The_splash_title_is_gone_before_the_fading_menu_shows_much_and_the_splash_is_removed_after() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot();
        host.Advance(GameDurations.Build);
        // Both objects are held in locals because Init.splashname is null by the end, when their
        // destruction is checked.
        SceneObject title = Init.splashname!;
        SceneObject back = Init.splashImage!;
        float menu = 0;
        // menu is read before each step, so after the loop it holds the menu's alpha in the last
        // frame that still showed the title.
        while (Scene.EffectiveAlpha(title) > 0)
        {
            // Never two titles at once: the splash's fades out faster than the menu comes in.
            menu = Scene.EffectiveAlpha(MainMenu.mainMenuGroup);
            Assert.True(Scene.EffectiveAlpha(title) + menu <= 1.01f, $"title {Scene.EffectiveAlpha(title)} with the menu at {menu}");
            host.Step();
        }
        Assert.InRange(menu, 0.3f, 0.7f);
        // The background must still be opaque when the title is gone; it is removed later.
        Assert.Equal(1, Scene.EffectiveAlpha(back));
        host.Advance(GameDurations.FirstAdRequest);
        Assert.True(title.isDestroyed && back.isDestroyed);
        Assert.Null(Init.splashname);
    });

    [Fact]
    public void Sounds_hang_on_the_root_and_music_loops() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = Boot();
        host.Advance(GameDurations.Build);
        AudioPlayer[] players = host.Scene.root.GetComponents<AudioPlayer>().ToArray();
        // Players are compared in the order they were added to the root, and the volumes and loop
        // flags below follow that order, with music last.
        Assert.Equal(new[] { Init.clickSound, Init.applauseSound, Init.goldSound, Init.wrongSound, Init.music }, players);
        Assert.Equal(new[] { 0.4f, 0.2f, 0.7f, 0.5f, 0.3f }, players.Select(p => p.volume));
        Assert.Equal(new[] { false, false, false, false, true }, players.Select(p => p.loop));
    });

    [Fact]
    public void Playing_gold_twice_starts_the_one_sound_over() => HeadlessHost.InFreshGame(static () =>
    {
        Boot().Advance(GameDurations.Build);
        // Gives the player a clip if none was loaded, so the test does not hang on the sound file.
        Init.goldSound.clip ??= new AudioClip("gold", "");
        Init.playGold();
        Init.playGold();
        // One voice with two plays shows that the second call restarted the sound and did not open
        // another voice.
        var voice = (SilentVoice)Init.goldSound.voice!;
        Assert.Equal(2, voice.playCount);
        Assert.True(voice.isPlaying);
    });

    [Fact]
    public void Each_fresh_game_starts_from_clean_state()
    {
        HeadlessHost.InFreshGame(static () =>
        {
            Boot().Advance(GameDurations.Build);
            Assert.NotNull(UIResources.fonts);
            Assert.Equal(60, Engine.targetFrameRate);
        });
        HeadlessHost.InFreshGame(static () =>
        {
            // The first game filled these statics; finding null and -1 here shows that nothing
            // carried over.
            Assert.Null(UIResources.fonts);
            Assert.Null(Init.music);
            Assert.Equal(-1, Engine.targetFrameRate);
            HeadlessHost host = Boot(1080, 2400);
            Assert.Equal(2400, Engine.RunningScene().height);
            Assert.Same(host.Scene, Engine.scene);
        });
    }

    [Fact]
    public void A_second_boot_in_one_fresh_game_is_refused() => HeadlessHost.InFreshGame(static () =>
    {
        Boot();
        // The first Boot stands outside the assertion, so the exception can come from the second
        // alone.
        Assert.Throws<InvalidOperationException>(() => Boot());
    });

    [Fact]
    public void A_fresh_game_body_may_not_capture_locals()
    {
        int local = 1;
        // Not static on purpose: the host refuses at run time what the compiler refuses in a static body.
        Assert.Throws<ArgumentException>(() => HeadlessHost.InFreshGame(() => local++));
    }

    /// <summary>
    /// The clock is wrapped in a tuple with an int, so the check has to look inside the argument's
    /// type and not just at the outer one.
    /// </summary>
    [Fact]
    public void A_value_of_the_game_s_own_types_cannot_cross_into_a_fresh_game() =>
        Assert.Throws<ArgumentException>(() => HeadlessHost.InFreshGame(static ((int, ManualClock) _) => { }, (1, new ManualClock())));
}

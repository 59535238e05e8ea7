using System.Numerics;
using Halka.Headless;
using Halka.Platform;
using static Halka.Tests.game.BoardSession;

namespace Halka.Tests.game;

/// <summary>Dragging a finger across the ring's letters, through the real dispatch: each letter entered is a tap.</summary>
public sealed class SwipeTests
{
    /// <summary>
    /// A gesture over the answer's letters by their index in the answer: the place pressed, the places entered in
    /// order, and the letters that then stand in the slots ('_' empty). "tap" is a press and release on one letter.
    /// </summary>
    public static TheoryData<string, int[], string> Gestures => new()
    {
        { "a tap stays a tap", new[] { 0 }, "0" },
        { "a swipe places each letter entered, lifting over the last adds nothing", new[] { 0, 1, 2 }, "012" },
        { "coming back over a placed letter neither places nor takes it back", new[] { 0, 1, 0, 2 }, "012" },
        { "ending on the first letter keeps it", new[] { 0, 1, 0 }, "01" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_finger_dragged_across_ring_letters_places_each_one_it_enters(string name, int[] path, string expected) =>
        HeadlessHost.InFreshGame(static c =>
        {
            (string name, int[] path, string expected) = c;
            HeadlessHost host = AtPuzzle(a => a.Length >= 5 && a.Distinct().Count() == a.Length);
            int[] places = Game.answer.Select(l => Game.freePlaceOf(l)).ToArray();
            Finger(host, InputKind.PointerDown, places[path[0]]);
            for (int i = 1; i < path.Length; i++)
            {
                // Between two letters the finger crosses the ring's middle, over no letter; the line follows it.
                host.Scene.Enqueue(new InputEvent(InputKind.PointerMove, RingCentre(host)));
                Finger(host, InputKind.PointerMove, places[path[i]]);
            }
            bool lineShown = SwipeLine(host).Any(p => p.activeSelf);
            Assert.Equal(path.Length > 1, lineShown);
            Finger(host, InputKind.PointerUp, places[path[^1]]);

            string want = new string(expected.Select(i => Game.answer[i - '0']).ToArray()).PadRight(Game.answer.Length, '_');
            Assert.True(want == Slots(), $"{name}: {Slots()}");
            Assert.DoesNotContain(SwipeLine(host), p => p.activeSelf);
        }, (name, path, expected));

    [Fact]
    public void A_swipe_that_fills_the_last_slot_solves_the_puzzle_and_places_nothing_after() => HeadlessHost.InFreshGame(static () =>
    {
        HeadlessHost host = AtPuzzle(a => a.Length == 3 && a.Distinct().Count() == 3);
        int[] places = Game.answer.Select(l => Game.freePlaceOf(l)).ToArray();
        int decoy = Enumerable.Range(0, Game.howmanyLettersInEclips).First(i => !places.Contains(i));
        Finger(host, InputKind.PointerDown, places[0]);
        Finger(host, InputKind.PointerMove, places[1]);
        Finger(host, InputKind.PointerMove, places[2]);
        Finger(host, InputKind.PointerMove, decoy);
        Finger(host, InputKind.PointerUp, decoy);
        Assert.Equal(Game.answer, Slots());
        Assert.True(Game.tickImage.activeSelf);
    });

    private static void Finger(HeadlessHost host, InputKind kind, int place)
    {
        host.Scene.Enqueue(new InputEvent(kind, At(place)));
        host.Step();
    }

    private static Vector2 At(int place)
    {
        Vector3 p = Game.eclipseLetterSelects[place].position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 RingCentre(HeadlessHost host)
    {
        Vector3 p = host.FindBySprite("elips").position;
        return new Vector2(p.X, p.Y);
    }

    private static IEnumerable<SceneObject> SwipeLine(HeadlessHost host) => host.AllBySprite("swipeline");
}

using System.Numerics;
using Halka.Platform;

namespace Halka;

public static partial class Game
{
    private const float SWIPE_THICKNESS = 14;

    // The line's pieces, made by buildSwipeLine under the tiles: one between each two letters swiped, one to the finger.
    private static readonly SceneObject[] swipeLine = new SceneObject[NUMBER_OF_LETTERS];

    /// <summary>The ring places a swipe has put into slots, in order; none while no swipe is under way.</summary>
    private static readonly int[] swipePath = new int[NUMBER_OF_LETTERS];
    private static int swipeLength;
    private static bool swiping;

    private static void buildSwipeLine()
    {
        for (int i = 0; i < swipeLine.Length; i++)
        {
            swipeLine[i] = Positioner.Image(gameGroup, "swipeline", 0, 0, 0, 0);
            swipeLine[i].RequireComponent<ImageComponent>().catchesTouches = false;
            swipeLine[i].SetActive(false);
        }
    }

    /// <summary>
    /// Dragging from a ring letter across others places each free letter the finger enters, as taps would, with a line
    /// through them; the press's own tap is then called off, so lifting over the last letter adds nothing more.
    /// </summary>
    private static void onSwipe(InputEvent e)
    {
        if (e.kind == InputKind.PointerUp || !gameGroup.activeInHierarchy)
        {
            endSwipe();
            return;
        }
        if (e.kind != InputKind.PointerMove || ringPlaceAt(e.position) is not (>= 0 and var entered))
        {
            if (swiping)
            {
                drawSwipeLine(e.position);
            }
            return;
        }
        if (!swiping)
        {
            int start = pressedRingPlace();
            if (start == -1 || start == entered)
            {
                return;
            }
            swiping = true;
            swipeLength = 0;
            UIClick.getOrAdd(eclipseLetterSelects[start]).cancelPress();
            swipeInto(start);
        }
        swipeInto(entered);
        drawSwipeLine(e.position);
    }

    private static void swipeInto(int place)
    {
        // A letter already standing in a slot stays there, and nothing is placed while the board takes no touches.
        if (charSelected[place] || selectEclipse.activeSelf || disableImage.activeSelf)
        {
            return;
        }
        onLetterClick(eclipseLetterSelects[place], place);
        if (charSelected[place])
        {
            swipePath[swipeLength++] = place;
        }
    }

    private static void endSwipe()
    {
        swiping = false;
        swipeLength = 0;
        foreach (SceneObject piece in swipeLine)
        {
            piece.SetActive(false);
        }
    }

    /// <summary>The shown ring place whose touch target lies under <paramref name="at"/> on top, −1 when none.</summary>
    private static int ringPlaceAt(Vector2 at)
    {
        SceneObject? hit = gameGroup.scene.HitTest(at);
        for (int i = 0; i < howmanyLettersInEclips; i++)
        {
            if (ReferenceEquals(hit, eclipseLetterSelects[i]))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The ring place whose touch target the finger went down on and still holds, −1 when none.</summary>
    private static int pressedRingPlace()
    {
        for (int i = 0; i < howmanyLettersInEclips; i++)
        {
            if (eclipseLetterSelects[i].GetComponent<UIClick>() is { pressed: true })
            {
                return i;
            }
        }
        return -1;
    }

    private static void drawSwipeLine(Vector2 finger)
    {
        int pieces = 0;
        for (int i = 1; i < swipeLength; i++)
        {
            placeSwipePiece(pieces++, centreOf(swipePath[i - 1]), centreOf(swipePath[i]));
        }
        if (swipeLength > 0 && pieces < swipeLine.Length)
        {
            placeSwipePiece(pieces++, centreOf(swipePath[swipeLength - 1]), finger);
        }
        for (int i = pieces; i < swipeLine.Length; i++)
        {
            swipeLine[i].SetActive(false);
        }
    }

    private static Vector2 centreOf(int place)
    {
        Vector3 p = eclipseLetterBacks[place].position;
        return new Vector2(p.X, p.Y);
    }

    private static void placeSwipePiece(int index, Vector2 from, Vector2 to)
    {
        SceneObject piece = swipeLine[index];
        Vector2 along = to - from;
        Vector2 middle = (from + to) * 0.5f;
        piece.position = new Vector3(middle, 0);
        piece.size = new Vector2(along.Length(), Positioner.getScaledY(SWIPE_THICKNESS));
        piece.localRotationDegrees = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI;
        piece.SetActive(true);
    }
}

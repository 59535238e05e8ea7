using System.Numerics;
using Halka.Platform;

namespace Halka;

/// <summary>
/// A box on a widget for overlap tests. Nothing pushes the widget: the box only goes where the widget's own moves
/// take it, so testing the rectangles where they stand now is all the contact test needs.
/// </summary>
public sealed class UICollider : Component
{
    /// <summary>The box in pixels before the widget's scale, as it was when the collider was added.</summary>
    public Vector2 size;

    public static UICollider addCollider(SceneObject obj)
    {
        UICollider collider = obj.GetComponent<UICollider>() ?? obj.AddComponent(new UICollider());
        collider.size = obj.size;
        return collider;
    }

    /// <summary>True when both widgets are shown, carry a box, and their boxes overlap or touch.</summary>
    public static bool isCollided(SceneObject obj1, SceneObject obj2)
    {
        UICollider? a = obj1.GetComponent<UICollider>();
        UICollider? b = obj2.GetComponent<UICollider>();
        if (a == null || b == null || !obj1.activeInHierarchy || !obj2.activeInHierarchy)
        {
            return false;
        }
        Vector2 gap = Vector2.Abs(a.Centre - b.Centre);
        Vector2 reach = a.HalfExtent + b.HalfExtent;
        return gap.X <= reach.X && gap.Y <= reach.Y;
    }

    private Vector2 Centre => new(gameObject.position.X, gameObject.position.Y);

    private Vector2 HalfExtent => size * Vector2.Abs(gameObject.worldScale) * 0.5f;
}

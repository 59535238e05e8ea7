/*
 * Gives the tween tests a scene with a widget, a way to step it frame by frame, and a tolerant
 * comparison of positions.
 */
using System.Numerics;
using Halka.Platform;

namespace Halka.Tests.motion;

/// <summary>A fresh 1080 × 1920 scene with one widget on it, and the stepping the tween tests share.</summary>
public static class MotionFixture
{
    public static (Scene, SceneObject) Widget(float width = 100, float height = 50, float left = 200, float top = 300)
    {
        Scene scene = EngineFixture.NewScene();
        return (scene, Positioner.Image(scene.root, EngineFixture.Sprite(), width, height, left, top));
    }

    public static Vector2 Centre(SceneObject obj) => new(obj.position.X, obj.position.Y);

    /// <summary>
    /// Time passes in separate steps, so tweens get an update per frame; one step of the total time
    /// would not exercise the same path.
    /// </summary>
    public static void Run(Scene scene, float deltaTime, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(deltaTime);
        }
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

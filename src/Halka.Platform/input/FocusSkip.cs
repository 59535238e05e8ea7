namespace Halka.Platform;

/// <summary>
/// Keeps an object that takes touches out of the keyboard focus's stops: a surface whose press means something only at
/// the point touched (a drawn keyboard, say), where a press at its centre would be a guess.
/// </summary>
public sealed class FocusSkip : Component
{
}

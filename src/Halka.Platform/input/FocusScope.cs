namespace Halka.Platform;

/// <summary>
/// Marks a modal subtree (a message box, a panel): while it is shown, the keyboard focus only visits buttons inside
/// it. Of several shown, the one drawn last holds the focus.
/// </summary>
public sealed class FocusScope : Component
{
}

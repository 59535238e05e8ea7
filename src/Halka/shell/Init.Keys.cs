using Halka.Platform;

namespace Halka;

public sealed partial class Init
{
    /// <summary>
    /// Escape in the duel lobby is its back arrow: pressed as a finger would press it, so not through an open message,
    /// the name entry or a video above it.
    /// </summary>
    private static void onLobbyKey(InputEvent e)
    {
        if (e.kind == InputKind.Key && e.key == "Escape" && WaitingUser.backGround.activeInHierarchy && !UIMessage.isShown)
        {
            root.scene.PressWidget(WaitingUser.backButton);
        }
    }
}

namespace Halka.ArtTool;

/// <summary>Every sprite the game loads, in the order the contact sheet shows them.</summary>
public static class SpriteBook
{
    public static IReadOnlyList<Sprite> All() =>
        MenuSprites.All().Concat(BoardSprites.All()).Concat(DuelSprites.All()).Concat(PlayerRecordSprites.All()).Concat(AccessSprites.All()).Concat(FocusSprites.All()).ToList();
}

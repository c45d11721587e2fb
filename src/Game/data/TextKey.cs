namespace Game;

/// <summary>Where a text the player reads stands in the localisation: its paragraph (mostly a screen) and its key there.</summary>
public readonly record struct TextKey(string Paragraph, string Key)
{
    public override string ToString() => Paragraph + "/" + Key;
}

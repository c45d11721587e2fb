namespace Engine;

/// <summary>A rectangle of a texture, in pixels from the texture's top-left corner.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = null) : this(texture, 0, 0, texture.Width, texture.Height, name) { }

    public Sprite(Texture texture, int x, int y, int width, int height, string name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Name = name ?? texture.Name;
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"The sprite '{Name}' at ({x}, {y}) of {width} × {height} does not lie within its {texture.Width} × {texture.Height} texture '{texture.Name}'.");
        X = x; Y = y; Width = width; Height = height;
    }

    public Texture Texture { get; }
    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>Sprites by name, usually cut from one texture.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites = new();

    public SpriteAtlas(string name) { Name = name; }

    public string Name { get; }
    public int Count => sprites.Count;
    public IEnumerable<string> Names => sprites.Keys;

    public void Add(Sprite sprite) => sprites[sprite.Name] = sprite;

    /// <summary>The sprite, or null when the atlas has none by that name.</summary>
    public Sprite GetSprite(string name) => name != null && sprites.TryGetValue(name, out var s) ? s : null;
}

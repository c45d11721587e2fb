namespace Engine;

/// <summary>How a surface looks: a colour and named texture slots ("_MainTex" is the one drawn).</summary>
public sealed class Material
{
    public const string MainTexture = "_MainTex";
    readonly Dictionary<string, Texture> textures = new();

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        textures[MainTexture] = null;
    }

    public string Name { get; }
    public Color Color { get; set; }
    /// <summary>Light the material gives off by itself, added to the lit colour (glowing shots).</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool HasTexture(string property) => textures.ContainsKey(property);
    public Texture GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    /// <summary>Sets a slot, creating it when the material has no slot of that name yet.</summary>
    public void SetTexture(string property, Texture texture) => textures[property] = texture;
    public Texture MainTex { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    public Material Clone(string name = null)
    {
        var m = new Material(name ?? Name, Color) { Emission = Emission };
        foreach (var kv in textures) m.textures[kv.Key] = kv.Value;
        return m;
    }
}

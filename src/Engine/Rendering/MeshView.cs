namespace Engine;

/// <summary>Something the renderer draws at its object's pose and scale: a built-in shape or a mesh, with a material.</summary>
public sealed class MeshView : Component
{
    Mesh mesh;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>The mesh drawn when <see cref="Shape"/> is Custom; setting one makes the shape Custom.</summary>
    public Mesh Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value != null) Shape = MeshShape.Custom;
        }
    }

    /// <summary>Colour and texture; null draws plain white.</summary>
    public Material Material { get; set; }

    /// <summary>Drawn at all; the component's enabled state and the object's activity count as well.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether the renderer should draw it this frame.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled && (Shape != MeshShape.Custom || mesh != null);
}

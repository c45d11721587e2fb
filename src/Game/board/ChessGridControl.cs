using Engine;
using Ostrel.Native;

namespace Game;

/// <summary>One board cell: which unit stands on it, and a green flash while a dragged unit may land there.</summary>
public sealed class ChessGridControl : Component
{
    public const string OriginalMaterialPath = "Resources/Materials/CheckerBoard/Cyan";
    public const string ChangeMaterialPath = "Resources/Materials/CheckerBoard/Green";

    public ChessGridType m_ChessGridType;
    /// <summary>Number within the half from 0; on the player's half it equals the cell's index, which saved placements rely on.</summary>
    public int m_ID;
    public bool m_IsFull;
    /// <summary>The unit on the cell; during a battle it keeps naming the unit that stood there when the battle began.</summary>
    public SceneObject m_CurrentChessPieces;
    public Material m_OriginalMaterial;
    public Material m_ChangeMaterial;
    public HighlightFlash m_OuterGlow;
    public LoaderHandle m_ResLoader;
    public bool m_IsUp;

    protected override void OnCreate()
    {
        m_ResLoader = World.Resources.NewHandle();
        m_OuterGlow = GetComponent<HighlightFlash>();
        m_OriginalMaterial = m_ResLoader.LoadSync<Material>(OriginalMaterialPath);
        m_ChangeMaterial = m_ResLoader.LoadSync<Material>(ChangeMaterialPath);
    }

    /// <summary>Lights the cell or puts it out; lighting vibrates once, on the change from dark to lit.</summary>
    public void SetUpMaterial(bool or)
    {
        if (or && !m_IsUp)
        {
            m_OuterGlow.On(Color.Green, Color.Green, 1f);
            GameHaptics.Impact(ImpactFeedback.Medium);
        }
        else if (!or && m_IsUp)
        {
            m_OuterGlow.Off();
        }
        m_IsUp = or;
    }

    /// <summary>Marks the cell as holding the unit, or as empty when it is null.</summary>
    public void Occupy(SceneObject unit)
    {
        m_CurrentChessPieces = unit;
        m_IsFull = unit != null;
    }
}

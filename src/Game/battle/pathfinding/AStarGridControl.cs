using Engine;

namespace Game;

/// <summary>One cell of the path-finding grid, with the costs and parent the latest search gave it.</summary>
public sealed class AStarGridControl : Component
{
    public GridType m_GridType;
    /// <summary>Column, from 1.</summary>
    public int m_X;
    /// <summary>Row, from 1.</summary>
    public int m_Y;
    /// <summary>The cell the search came from; null for the start.</summary>
    public AStarGridControl m_ParentObject;
    /// <summary>Estimated total: <see cref="m_DisStart"/> + <see cref="m_DisEnd"/>.</summary>
    public float m_PathExpend;
    /// <summary>Step costs summed from the start along the parent chain.</summary>
    public float m_DisStart;
    /// <summary>Straight-line world distance to the end cell.</summary>
    public float m_DisEnd;

    public void Init(int x, int y, GridType type, AStarGridControl parentObject)
    {
        m_GridType = type;
        m_X = x;
        m_Y = y;
        m_ParentObject = parentObject;
        m_PathExpend = 0;
        m_DisStart = 0;
        m_DisEnd = 0;
    }
}

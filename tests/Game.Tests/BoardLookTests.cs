/*
 * Checks the look of the board from its data, without drawing: the winding and normals of the tile
 * mesh, the tone of each cell and the height of tiles and units. Each test loads the game scene
 * through BoardFixture and reaches a cell's mesh with Tile, while Tone reads its shade from the
 * texture coordinates.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests;

/// <summary>What the board shows: tiles the renderer does not cull away, a checker per side, units standing on the tiles.</summary>
[Collection("Statics")]
public sealed class BoardLookTests
{
    [Fact]
    public void Every_tile_faces_outward_and_up_so_that_none_is_culled()
    {
        using var f = new BoardFixture();
        var mesh = Tile(f.PlayerCell(0)).Mesh;
        // Below its top, where the bevels lean out from.
        var inside = new Vector3(0, -0.05f, 0);
        // Keeps the loop below from passing on an empty or nearly empty mesh.
        Assert.True(mesh.TriangleCount >= 10, $"{mesh.TriangleCount} triangles");
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var p0 = mesh.Positions[mesh.Indices[3 * t]];
            var p1 = mesh.Positions[mesh.Indices[3 * t + 1]];
            var p2 = mesh.Positions[mesh.Indices[3 * t + 2]];
            // The cross product points to the side the vertex order faces, and is compared with
            // the way out from the inner point, the stored normal and up.
            var winding = Vector3.Cross(p1 - p0, p2 - p0);
            var centre = (p0 + p1 + p2) / 3;
            Assert.True(Vector3.Dot(winding, centre - inside) > 0, $"triangle {t} winds inward");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[3 * t]], winding) > 0, $"triangle {t}'s normal disagrees with its winding");
            Assert.True(winding.Y > 0, $"triangle {t} faces down, away from the camera");
        }
    }

    [Fact]
    public void Neighbouring_cells_differ_in_tone_and_the_two_sides_share_none()
    {
        using var f = new BoardFixture();
        var player = new HashSet<Vector2>();
        var enemy = new HashSet<Vector2>();
        for (int i = 0; i < 15; i++)
        {
            player.Add(Tone(f.PlayerCell(i)));
            enemy.Add(Tone(f.EnemyCell(i)));
            // Cells run in rows of five, so index 4, 9 or 14 ends a row and has no neighbour at i
            // + 1.
            if (i % 5 != 4) Assert.NotEqual(Tone(f.PlayerCell(i)), Tone(f.PlayerCell(i + 1)));
            // Adding 5 gives the same column in the next row; the last row, from 10 on, has none.
            if (i < 10) Assert.NotEqual(Tone(f.EnemyCell(i)), Tone(f.EnemyCell(i + 5)));
        }
        Assert.Equal(2, player.Count);
        Assert.Equal(2, enemy.Count);
        Assert.Empty(player.Intersect(enemy));
        // Every cell draws with the one material the cells load, whatever its tone.
        var material = f.World.Resources.LoadMaterial(ChessGridControl.OriginalMaterialPath);
        Assert.Same(material, Tile(f.EnemyCell(7)).Material);
        Assert.NotNull(material.MainTex);
    }

    [Fact]
    public void Units_of_both_sides_stand_on_the_tiles_not_above_or_in_them()
    {
        using var f = new BoardFixture(BoardFixture.Record("1:1 2:11"));
        float tileTop = f.PlayerCell(0).Owner.Find("Tile").Position.Y;
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal(tileTop, f.PlayerCell(i).Owner.Find("Tile").Position.Y, 4);
            Assert.Equal(tileTop, f.EnemyCell(i).Owner.Find("Tile").Position.Y, 4);
        }
        var units = f.Roster.m_ShowPlayers.Concat(f.Roster.m_ShowEnemys).ToList();
        // Two units from the record and the one enemy of level 1.
        Assert.Equal(3, units.Count);
        foreach (var unit in units) Assert.InRange(unit.Position.Y - tileTop, 0f, 0.03f);
    }

    static MeshView Tile(ChessGridControl cell) => cell.Owner.Find("Tile").GetComponent<MeshView>();

    /// <summary>
    /// The first vertex's texture coordinate stands for the whole tile: cells share one material,
    /// so the tone has to come from the mesh.
    /// </summary>
    static Vector2 Tone(ChessGridControl cell) => Tile(cell).Mesh.Uvs[0];
}

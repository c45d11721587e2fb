using System.Numerics;
using Engine;
using Game;

namespace Game.Tests;

public class PathfindingTests
{
    // A 6 × 5 grid of walkable cells one world unit apart, on a finder of its own.
    sealed class Grid
    {
        public readonly AStarControl Finder = new();

        public Grid(float spacing = 1f)
        {
            for (int x = 1; x <= 6; x++)
                for (int y = 1; y <= 5; y++)
                {
                    var obj = new SceneObject(AStarControl.CellKey(x, y)) { LocalPosition = new Vector3(x * spacing, 0, y * spacing) };
                    var cell = obj.AddComponent<AStarGridControl>();
                    cell.Init(x, y, GridType.Move, null);
                    Finder.m_AllAStarGridDic[AStarControl.CellKey(x, y)] = cell;
                }
        }

        public AStarGridControl this[int x, int y] => Finder.m_AllAStarGridDic[AStarControl.CellKey(x, y)];

        public Grid Block(params (int X, int Y)[] cells)
        {
            foreach (var (x, y) in cells) this[x, y].m_GridType = GridType.Obstacles;
            return this;
        }

        public string Path((int X, int Y) from, (int X, int Y) to)
        {
            var path = Finder.FindPath(this[from.X, from.Y], this[to.X, to.Y]);
            return path == null ? "none" : string.Join(" ", path.Select(c => c.Owner.Name));
        }
    }

    [Theory]
    [InlineData(1, 1, 3, 1, "1_1 2_1 3_1")]
    // The diagonal costs 1.5 against 2 for two straight steps.
    [InlineData(1, 1, 2, 2, "1_1 2_2")]
    // Two routes of equal cost; the estimate brings (2, 2) out before (2, 1).
    [InlineData(6, 5, 1, 1, "6_5 5_4 4_3 3_2 2_2 1_1")]
    [InlineData(1, 5, 6, 5, "1_5 2_5 3_5 4_5 5_5 6_5")]
    // Start and end the same: the start is closed from the outset and never comes out of the open list.
    [InlineData(3, 3, 3, 3, "none")]
    public void Paths_on_an_empty_grid(int sx, int sy, int ex, int ey, string expected) =>
        Assert.Equal(expected, new Grid().Path((sx, sy), (ex, ey)));

    [Fact]
    public void A_diagonal_between_two_obstacles_is_still_taken() =>
        Assert.Equal("1_1 2_2", new Grid().Block((2, 1), (1, 2)).Path((1, 1), (2, 2)));

    [Fact]
    public void A_wall_is_walked_round()
    {
        var grid = new Grid().Block((3, 1), (3, 2), (3, 3), (3, 4));
        Assert.Equal("1_1 2_2 2_3 2_4 3_5 4_4 4_3 4_2 5_1", grid.Path((1, 1), (5, 1)));
    }

    [Fact]
    public void An_obstacle_start_still_starts_and_an_obstacle_end_gives_none()
    {
        var grid = new Grid().Block((1, 1), (4, 1));
        Assert.Equal("1_1 2_1 3_1", grid.Path((1, 1), (3, 1)));
        Assert.Equal("none", grid.Path((1, 1), (4, 1)));
    }

    [Fact]
    public void A_walled_off_end_gives_none_after_every_reachable_cell_is_expanded()
    {
        var grid = new Grid().Block((5, 4), (6, 4), (5, 5));
        Assert.Equal("none", grid.Path((1, 1), (6, 5)));
        Assert.Empty(grid.Finder.m_OpenList);
        Assert.Empty(grid.Finder.m_CloseList);
    }

    [Fact]
    public void Costs_and_parents_follow_the_steps()
    {
        var grid = new Grid();
        grid.Path((1, 1), (3, 3));
        var diagonal = grid[2, 2];
        Assert.Equal(1.5f, diagonal.m_DisStart);
        Assert.Equal(float.Sqrt(2), diagonal.m_DisEnd, 5);
        Assert.Equal(diagonal.m_DisStart + diagonal.m_DisEnd, diagonal.m_PathExpend);
        Assert.Same(grid[1, 1], diagonal.m_ParentObject);
        Assert.Null(grid[1, 1].m_ParentObject);
        Assert.Equal(3f, grid[3, 3].m_DisStart);
    }

    [Fact]
    public void A_cell_keeps_its_first_parent_even_when_a_later_one_is_cheaper()
    {
        // (3, 3) is opened from (2, 2) at 1.5 + 1.5; expanding (2, 3) later would reach it for 2,
        // but an open cell is never re-parented, so the path bends through (2, 2).
        var grid = new Grid().Block((3, 2), (3, 1));
        Assert.Equal("1_3 2_2 3_3 4_2 4_1", grid.Path((1, 3), (4, 1)));
        Assert.Same(grid[2, 2], grid[3, 3].m_ParentObject);
        Assert.Equal(3f, grid[3, 3].m_DisStart);
    }

    [Theory]
    // Round an obstacle at (2, 2) both ways cost the same at every step; the cell opened first
    // (earlier in the neighbour order) is expanded first, which fixes the side taken.
    [InlineData(1, 2, 3, 2, "1_2 2_1 3_2")]
    [InlineData(2, 1, 2, 3, "2_1 1_2 2_3")]
    [InlineData(1, 1, 5, 5, "1_1 2_1 3_2 4_3 4_4 5_5")]
    public void Equal_costs_are_taken_in_the_order_they_were_opened(int sx, int sy, int ex, int ey, string expected) =>
        Assert.Equal(expected, new Grid().Block((2, 2)).Path((sx, sy), (ex, ey)));

    [Fact]
    public void Neighbours_outside_the_grid_are_never_looked_up()
    {
        // A map holding only the cells inside the rectangle answers every lookup the search makes;
        // a lookup of column 0 or 7, or row 0 or 6, would throw.
        var grid = new Grid();
        foreach (var (x, y) in new[] { (1, 1), (6, 1), (1, 5), (6, 5) })
            Assert.NotEqual("none", grid.Path((x, y), (3, 3)));
        Assert.Equal(30, grid.Finder.m_AllAStarGridDic.Count);
    }

    [Fact]
    public void A_missing_cell_inside_the_grid_is_named()
    {
        var grid = new Grid();
        grid.Finder.m_AllAStarGridDic.Remove("2_1");
        var e = Assert.Throws<InvalidOperationException>(() => grid.Path((1, 1), (3, 1)));
        Assert.Contains("'2_1'", e.Message);
    }

    [Theory]
    [InlineData(2f, 1f, 1)]
    [InlineData(1f, 2f, -1)]
    [InlineData(1f, 1f, -1)]
    public void Sort_never_answers_equal(float a, float b, int expected)
    {
        var finder = new AStarControl();
        var ca = new SceneObject().AddComponent<AStarGridControl>();
        var cb = new SceneObject().AddComponent<AStarGridControl>();
        ca.m_PathExpend = a;
        cb.m_PathExpend = b;
        Assert.Equal(expected, finder.Sort(ca, cb));
    }

    [Fact]
    public void The_filling_form_reuses_the_given_list()
    {
        var grid = new Grid();
        var path = new List<AStarGridControl> { grid[6, 5] };
        Assert.True(grid.Finder.FindPath(grid[1, 1], grid[2, 1], path));
        Assert.Equal(new[] { grid[1, 1], grid[2, 1] }, path);
        Assert.False(grid.Finder.FindPath(grid[1, 1], grid[1, 1], path));
        Assert.Empty(path);
    }
}

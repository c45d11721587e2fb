/*
 * Drives the pathfinding demo scene frame by frame and checks its grid, random obstacles, painted
 * path, walking marker and status text. Open loads the scene and must come before the helpers that
 * read it; SetObstacles then replaces the random draw with a known layout, and Frames lets the
 * scene react. The scene's cell dictionary is the very one held by the process-wide finder, so
 * Dispose resets the statics after each test.
 */
using Engine;
using Game;

namespace Game.Tests;

// The finder the scene uses is the process-wide one.
[Collection("Statics")]
public sealed class PathfindingSceneTests : IDisposable
{
    readonly World world = new();
    readonly CaptureSink log = new();
    TestAStar demo;

    public PathfindingSceneTests()
    {
        // The log is static, so it is reset before this test's sink joins it; the checks for no
        // errors then concern this test alone.
        Log.Reset();
        Log.AddSink(log);
    }

    public void Dispose() => World.ResetStatics();

    /// <summary>
    /// The fixed default seed makes the obstacles the same on each run. The demo field stays null
    /// until this has run.
    /// </summary>
    void Open(int seed = 7)
    {
        TestAStarScene.Register(world, seed);
        world.LoadScene(TestAStarScene.Name);
        world.Tick(1f / 60f);
        demo = world.FindFirst<TestAStar>();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Tick(1f / 60f);
    }

    /// <summary>
    /// Columns run from 1 to 6 and rows from 1 to 5; a key outside them throws.
    /// </summary>
    AStarGridControl Cell(int x, int y) => demo.m_AllGrid[AStarControl.CellKey(x, y)];

    // Obstacles as the test wants them, painted as the scene paints them.
    void SetObstacles(params (int X, int Y)[] blocked)
    {
        // Clears the whole grid first, because the frame run by Open has already left drawn
        // obstacles and a painted path. The demo answers the new layout only on a later frame, so
        // callers follow this with Frames.
        foreach (var cell in demo.m_AllGrid.Values)
        {
            cell.m_GridType = GridType.Move;
            cell.GetComponent<MeshView>().Material = demo.original;
        }
        foreach (var (x, y) in blocked)
        {
            Cell(x, y).m_GridType = GridType.Obstacles;
            Cell(x, y).GetComponent<MeshView>().Material = demo.black;
        }
    }

    string Status => world.FindRoot("Canvas").Find("Status").GetComponent<UiText>().Text;

    [Fact]
    public void The_scene_makes_thirty_cells_hands_them_to_the_finder_and_logs_their_keys()
    {
        Open();
        Assert.Equal(30, demo.m_AllGrid.Count);
        Assert.Same(demo.m_AllGrid, AStarControl.GetInstance.m_AllAStarGridDic);
        for (int x = 1; x <= 6; x++)
            for (int y = 1; y <= 5; y++)
            {
                var cell = Cell(x, y);
                Assert.Equal((x, y, AStarControl.CellKey(x, y)), (cell.m_X, cell.m_Y, cell.Owner.Name));
                Assert.Equal(x, cell.Owner.Position.X);
                Assert.Equal(y, cell.Owner.Position.Z);
                Assert.Contains((LogLevel.Info, cell.Owner.Name), log.Lines);
            }
        Assert.Same(Cell(1, 1), demo.m_Start);
        Assert.Same(Cell(6, 5), demo.m_End);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Obstacles_are_drawn_by_the_seed_and_painted_black(int seed)
    {
        Open(seed);
        var blocked = demo.m_AllGrid.Values.Where(c => c.m_GridType == GridType.Obstacles).Select(c => c.Owner.Name).ToList();
        // Replays the scene's draw, so the seed, the column-then-row order and the single draw per
        // cell must all match the scene. Values 0 to 19 divisible by 3 are 0, 3, 6, 9, 12, 15 and
        // 18, which blocks 7 cells in 20 on average.
        var random = new Random(seed);
        var expected = new List<string>();
        for (int x = 1; x <= 6; x++)
            for (int y = 1; y <= 5; y++)
                if (random.Next(0, 20) % 3 == 0) expected.Add(AStarControl.CellKey(x, y));
        Assert.Equal(expected, blocked);
        Assert.All(demo.m_AllGrid.Values, c =>
            // A start drawn as an obstacle is on the path, and green.
            Assert.Same(demo.m_Path.Contains(c) ? demo.green : c.m_GridType == GridType.Obstacles ? demo.black : demo.original, c.GetComponent<MeshView>().Material));
    }

    [Fact]
    public void The_marker_walks_the_green_path_to_the_end_and_says_it_has_arrived()
    {
        Open();
        // The wall fills column 3 except for row 5, so a path to the far side has to pass (3, 5).
        SetObstacles((3, 1), (3, 2), (3, 3), (3, 4));
        Frames(1);
        Assert.Equal("1_1 2_2 2_3 2_4 3_5 4_5 5_5 6_5", string.Join(" ", demo.m_Path.Select(c => c.Owner.Name)));
        Assert.All(demo.m_Path, c => Assert.Same(demo.green, c.GetComponent<MeshView>().Material));
        Assert.StartsWith("Walking to 6_5", Status);

        var player = demo.m_Target.GetComponent<TestPlayer>();
        var seen = new List<string>();
        // The limit of 600 frames, ten seconds of game time, turns a marker that gets stuck into a
        // failed check below instead of an endless loop.
        for (int i = 0; i < 600 && demo.m_PathIndex < demo.m_Path.Count; i++)
        {
            Frames(1);
            // Adds a cell only when it differs from the last one, so many frames over one cell
            // leave one entry.
            var under = player.m_Cell?.Owner.Name;
            if (under != null && (seen.Count == 0 || seen[^1] != under)) seen.Add(under);
        }
        Assert.Equal(demo.m_Path.Count, demo.m_PathIndex);
        Assert.Equal(demo.m_End.Owner.Position + new System.Numerics.Vector3(0, 0.7f, 0), demo.m_Target.Position);
        Assert.Equal("The marker has arrived at 6_5.", Status);
        // The marker passes over the cells of its path, in order.
        Assert.Equal("6_5", seen[^1]);
        Assert.Contains("3_5", seen);
        Assert.DoesNotContain(seen, s => s.StartsWith("3_") && s != "3_5");

        // Another second of frames shows that arrival is a lasting state.
        Frames(60);
        Assert.Equal("The marker has arrived at 6_5.", Status);
        Assert.Empty(log.Errors);
    }

    [Theory]
    // An end that is an obstacle, and an end walled off.
    [InlineData("6_5")]
    [InlineData("5_5 5_4 6_4")]
    public void Without_a_path_the_marker_stays_and_the_text_says_so(string blocked)
    {
        Open();
        // Turns "5_4" into (5, 4): the first character is the column and the text from the third
        // on is the row. The three-cell case blocks each neighbour of the corner (6, 5).
        SetObstacles(blocked.Split(' ').Select(k => (int.Parse(k[..1]), int.Parse(k[2..]))).ToArray());
        var before = demo.m_Target.Position;
        Frames(30);
        Assert.Empty(demo.m_Path);
        Assert.Equal(before, demo.m_Target.Position);
        Assert.Equal("No path from 1_1 to 6_5: obstacles wall it off.", Status);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_start_drawn_as_an_obstacle_still_starts_the_path()
    {
        Open();
        SetObstacles((1, 1));
        Frames(1);
        Assert.Same(Cell(1, 1), demo.m_Path[0]);
        Assert.Same(Cell(6, 5), demo.m_Path[^1]);
    }

    [Fact]
    public void Cells_that_leave_the_path_get_their_own_look_back()
    {
        Open();
        SetObstacles();
        Frames(1);
        Assert.Same(demo.green, Cell(2, 2).GetComponent<MeshView>().Material);
        // The new end lies in the start's own column, so the path becomes straight: (2, 2) drops
        // out and (1, 3) joins.
        demo.m_End = Cell(1, 5);
        Frames(1);
        Assert.Same(demo.original, Cell(2, 2).GetComponent<MeshView>().Material);
        Assert.Same(demo.green, Cell(1, 3).GetComponent<MeshView>().Material);
    }

    [Fact]
    public void A_child_not_named_by_column_and_row_is_named_in_the_error()
    {
        var grid = new SceneObject("Grid");
        new SceneObject("Cell A").SetParent(grid);
        // The badly named child is attached and the seed set before the grid enters the world. The
        // error must be in the log as soon as Add returns, as no frame is run.
        grid.AddComponent<TestAStar>().m_Seed = 1;
        world.Add(grid);
        Assert.Contains(log.Errors, e => e.Contains("'Cell A'"));
    }
}

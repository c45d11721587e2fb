/*
 * Follows the game's start frame by frame and checks what each step leaves in the static flags,
 * the open panels, the active scene and the store. Boot takes the number of frames to run, so one
 * test stops after the first frame and another after the second, while the rest use the default.
 * Later tests work on the booted game: Init, the loading screen, and what the home screen shows
 * and listens to. GameDataListeningMgr is static and shared, so the class runs in the Statics
 * collection.
 */
using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public class StartupTests
{
    [Fact]
    public void Before_start_up_the_flags_and_the_offset_hold_their_initial_values()
    {
        using var game = new GameFixture();
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        Assert.False(GameDataListeningMgr.m_IsCanStartGame);
        Assert.Equal(Vector3.Zero, GameDataListeningMgr.m_OffsetValue);
    }

    [Fact]
    public void The_first_frame_reads_the_data_opens_the_home_screen_and_sets_the_flags()
    {
        using var game = new GameFixture();

        game.Boot(frames: 1);

        Assert.Equal(GameScenes.StartScene, game.World.ActiveScene);
        Assert.True(game.World.Panels.IsOpen<UIHomePanel>());
        Assert.False(game.World.Panels.IsOpen<UILoadingPanel>());
        // The store held no record before the boot, so the first frame itself must have written
        // one.
        Assert.True(game.Store.Has(UserData.StoreKey));
        Assert.True(game.World.Resources.LoaderReady);
        Assert.Equal(new Vector3(0, 0.1f, -0.04f), GameDataListeningMgr.m_OffsetValue);
        Assert.False(GameDataListeningMgr.m_IsPlayGame);
        Assert.True(GameDataListeningMgr.m_IsCanStartGame);
        Assert.Null(GameSession.Of(game.World).StartupFailure);
    }

    [Fact]
    public void The_next_frame_brings_up_the_game_scene_with_its_camera_and_keeps_the_home_screen()
    {
        using var game = new GameFixture();

        game.Boot(frames: 2);

        Assert.Equal(GameScenes.GameScene, game.World.ActiveScene);
        Assert.NotNull(game.World.FindRoot(GameScenes.MainCamera)?.GetComponent<CameraShake>());
        // Bringing up the game scene does not start a battle: no GameController exists yet.
        Assert.Null(game.World.FindFirst<GameController>());
        Assert.True(game.World.Panels.IsOpen<UIHomePanel>());
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_brings_a_battle_or_a_held_unit_back_home_and_keeps_the_offset(bool inBattle)
    {
        using var game = new GameFixture();
        game.Boot();
        // Each case spoils just one of the two flags, and Init has to bring both back to the same
        // pair, not playing and able to start.
        if (inBattle) GameDataListeningMgr.m_IsPlayGame = true;
        else GameDataListeningMgr.m_IsCanStartGame = false;

        GameDataListeningMgr.Init();

        Assert.Equal((false, true), (GameDataListeningMgr.m_IsPlayGame, GameDataListeningMgr.m_IsCanStartGame));
        Assert.Equal(GamePhase.Home, GameSession.Of(game.World).Phases.Phase);
        Assert.Equal(new Vector3(0, 0.1f, -0.04f), GameDataListeningMgr.m_OffsetValue);
    }

    [Fact]
    public void Opening_the_loading_screen_leaves_it_closed_and_the_home_screen_open()
    {
        using var game = new GameFixture();
        game.Boot();
        // The home screen is closed first, so that finding it open afterwards can only be the
        // loading screen's doing.
        game.World.Panels.Close<UIHomePanel>();
        game.Tick();

        var loading = game.World.Panels.Open<UILoadingPanel>();

        // Open still returns the panel, but it has already closed itself by the time the call is
        // back.
        Assert.False(loading.IsOpen);
        Assert.True(game.World.Panels.IsOpen<UIHomePanel>());
    }

    [Fact]
    public void The_home_screen_shows_gold_and_level_and_follows_gold_changes()
    {
        using var game = new GameFixture();
        // The record has to be in the store before Boot, since the first frame reads it.
        game.Store.Set(UserData.StoreKey, "{\"level\":12,\"goldNum\":999}");
        game.Boot();
        var home = game.World.Panels.GetOpen<UIHomePanel>();
        Assert.Equal(("LEVEL 12", "999"), (home.lvText.Text, home.GoldNumText.Text));

        DataManager.Instance.userData.AddGoldNum(1_500_000L);

        // The sum is 1,500,999, and the millions are cut rather than rounded, so it reads 1M and
        // not 2M. No tick runs in between: the text changes within the call.
        Assert.Equal("1M", home.GoldNumText.Text);
    }

    [Fact]
    public void The_home_screen_shows_the_board_overlay_while_open_and_stops_listening_when_closed()
    {
        using var game = new GameFixture();
        var overlay = new List<object>();
        // Registered before the boot because the home screen sends its first event while opening.
        game.World.Events.Register((int)MEventType.FightGrid, (_, p) => overlay.Add(p[0]));
        game.Boot();

        game.World.Panels.Close<UIHomePanel>();

        // Exactly one event for opening and one for closing, in that order; a repeated send would
        // fail here too.
        Assert.Equal(new object[] { true, false }, overlay);
        Assert.Equal(0, game.World.Events.CountFor((int)MEventType.UpGoldNum));
    }

    [Fact]
    public void A_screen_opened_without_its_own_kind_of_record_gets_a_default_one()
    {
        using var game = new GameFixture();
        game.Boot();
        game.World.Panels.Close<UIHomePanel>();
        game.Tick();

        // Passes another panel's data on purpose: the home screen must replace it with its own
        // type instead of failing on a cast.
        var home = game.World.Panels.Open<UIHomePanel>(data: new UILoadingPanelData());

        Assert.IsType<UIHomePanelData>(home.mPrivateData);
        Assert.Throws<NotImplementedException>(() => home.OnPanelMessage(1, []));
    }
}

using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

[Collection("Statics")]
public class SettingTests
{
    /// <summary>One line per save of the player record and per sound started, in the order they happen.</summary>
    sealed class Tape : IKeyValueStore, IAudioDevice
    {
        readonly MemoryStore store;
        public readonly List<string> Lines = new();

        public Tape(MemoryStore store) { this.store = store; }

        public bool Has(string key) => store.Has(key);
        public string Get(string key) => store.Get(key);
        public void Delete(string key) => store.Delete(key);

        public void Set(string key, string value)
        {
            store.Set(key, value);
            var p = JsonRecords.FromJson<UserData.PlayerData>(value);
            Lines.Add($"save sound {(p.isSound ? "on" : "off")} vibration {(p.isShake ? "on" : "off")}");
        }

        public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop) => Lines.Add("play " + clip.Name);
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetLoop(int voice, bool loop) { }
    }

    /// <summary>Boots with the given settings stored, then opens the settings with the tape recording.</summary>
    static (Tape Tape, UISettingPanel Panel) Open(GameFixture game, bool sound, bool vibration)
    {
        game.Store.Set(UserData.StoreKey, $"{{\"level\":1,\"isSound\":{Json(sound)},\"isShake\":{Json(vibration)}}}");
        game.Boot();
        var tape = new Tape(game.Store);
        game.World.Store = tape;
        game.World.Audio.Device = tape;
        var panel = game.World.Panels.Open<UISettingPanel>();
        tape.Lines.Clear();
        return (tape, panel);
    }

    static string Json(bool value) => value ? "true" : "false";

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Opening_shows_each_switch_as_the_record_has_it(bool sound, bool vibration)
    {
        using var game = new GameFixture();
        var (_, panel) = Open(game, sound, vibration);

        Assert.Equal((sound, !sound), (panel.CloseS.Owner.ActiveSelf, panel.OpenS.Owner.ActiveSelf));
        Assert.Equal((vibration, !vibration), (panel.CloseV.Owner.ActiveSelf, panel.OpenV.Owner.ActiveSelf));
        var player = DataManager.Instance.userData.MyPlayerData;
        Assert.Equal((sound, vibration), (player.isSound, player.isShake));
    }

    public static TheoryData<string, bool, bool, string[], bool, bool> Presses => new()
    {
        // button, sound and vibration before; what happens, in order; sound and vibration after
        { "CloseSBtn", true, true, ["save sound off vibration on"], false, true },
        { "OpenSBtn", false, true, ["save sound on vibration on", "play BtnClick"], true, true },
        { "CloseVBtn", true, true, ["play BtnClick", "save sound on vibration off"], true, false },
        { "OpenVBtn", true, false, ["play BtnClick", "save sound on vibration on"], true, true },
        // With sound off, a vibration switch saves but its click is silent.
        { "CloseVBtn", false, true, ["save sound off vibration off"], false, false },
        { "PrivacyPolicyBtn", true, true, ["play BtnClick"], true, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_switch_is_stored_at_once_with_its_click_before_or_after_it(
        string button, bool sound, bool vibration, string[] happened, bool soundAfter, bool vibrationAfter)
    {
        using var game = new GameFixture();
        var (tape, panel) = Open(game, sound, vibration);

        Tap.On(game, button);

        Assert.Equal(happened, tape.Lines);
        Assert.True(panel.IsOpen);
        Assert.Equal((soundAfter, !soundAfter), (panel.CloseS.Owner.ActiveSelf, panel.OpenS.Owner.ActiveSelf));
        Assert.Equal((vibrationAfter, !vibrationAfter), (panel.CloseV.Owner.ActiveSelf, panel.OpenV.Owner.ActiveSelf));
        var stored = JsonRecords.FromJson<UserData.PlayerData>(game.Store.Get(UserData.StoreKey));
        Assert.Equal((soundAfter, vibrationAfter), (stored.isSound, stored.isShake));
    }

    [Fact]
    public void Switching_sound_off_and_on_again_presses_the_control_in_view_each_time()
    {
        using var game = new GameFixture();
        var (tape, _) = Open(game, true, true);

        Tap.On(game, "CloseSBtn");
        Assert.Null(game.World.Ui.FindWidget("CloseSBtn"));
        Tap.On(game, "OpenSBtn");

        Assert.Equal(["save sound off vibration on", "save sound on vibration on", "play BtnClick"], tape.Lines);
    }

    [Fact]
    public void The_close_button_clicks_and_closes_the_screen()
    {
        using var game = new GameFixture();
        var (tape, _) = Open(game, true, true);

        Tap.On(game, "CloseBtn");

        Assert.Equal(["play BtnClick"], tape.Lines);
        Assert.False(game.World.Panels.IsOpen<UISettingPanel>());
        Assert.True(game.World.Panels.IsOpen<UIHomePanel>());
    }

    [Fact]
    public void The_small_print_names_the_data_folder()
    {
        using var game = new GameFixture();
        // After the fixture: building the world clears the folder with the other holders.
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick data");
        AppFolders.Data = folder;
        var (_, panel) = Open(game, true, true);
        Assert.Contains(folder, panel.DataFolderText.Text);
    }
}

/// <summary>Scripts click widgets by name: every widget field of these screens names its own scene object.</summary>
[Collection("Statics")]
public class SettingWidgetNameTests
{
    public static TheoryData<Type> Screens => new() { typeof(UISettingPanel), typeof(UIOfflineRewardPanel), typeof(UIMyCardsPanel) };

    static void AssertNamed(object holder)
    {
        foreach (var field in holder.GetType().GetFields())
        {
            var owner = field.GetValue(holder) switch
            {
                Component c => c.Owner,
                SceneObject o => o,
                _ => null,
            };
            if (owner != null) Assert.Equal(field.Name, owner.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_widget_field_names_its_scene_object(Type screen)
    {
        using var game = new GameFixture().Boot();

        var panel = game.World.Panels.Open(screen);

        AssertNamed(panel);
        if (panel is UIMyCardsPanel cards) AssertNamed(cards.m_RoleViewItemList[0]);
    }
}

/// <summary>Presses on the game's widgets by name, through the pointer as a player would.</summary>
static class Tap
{
    /// <summary>Presses at the centre of the topmost active widget of that name and runs a frame; the press is still held.</summary>
    public static ManualInput Press(GameFixture game, string widget)
    {
        var target = game.World.Ui.FindWidget(widget);
        Assert.True(target != null, $"no active widget named {widget}");
        return PressAt(game, game.World.Ui.GetScreenCenter(target));
    }

    /// <summary>Presses at a pixel (origin bottom-left) and runs a frame; the press is still held.</summary>
    public static ManualInput PressAt(GameFixture game, Vector2 pixel)
    {
        var input = (ManualInput)game.World.Input.Source;
        input.Press(pixel.X, pixel.Y);
        game.Tick();
        return input;
    }

    /// <summary>A press and a release over the widget: one click.</summary>
    public static void On(GameFixture game, string widget) => Release(game, Press(game, widget));

    /// <summary>A press and a release at a pixel.</summary>
    public static void At(GameFixture game, Vector2 pixel) => Release(game, PressAt(game, pixel));

    static void Release(GameFixture game, ManualInput input)
    {
        input.Release();
        game.Tick();
    }
}

using System.Numerics;
using Engine;
using tarnwick;

namespace Game.Tests;

/// <summary>
/// The game scene of <see cref="BoardFixture"/> with the game's own screens over it, a fixture
/// atlas of role icons, a log of the sounds that played, and the home screen open.
/// </summary>
sealed class HomePanelFixture : IDisposable
{
    public readonly BoardFixture Board;
    public readonly List<string> Sounds = new();
    public readonly SpriteAtlas Icons = new("RoleIcon");

    public HomePanelFixture(string playerRecord = null)
    {
        Board = new BoardFixture(playerRecord, withScreens: true);
        World.Audio.Device = new SoundLog(Sounds);
        var texture = new Texture(4, 4, null, "icons");
        foreach (var name in new[] { "r1", "r2", "r3", "r10", "r11", "r12" }) Icons.Add(new Sprite(texture, name));
        World.Resources.RegisterAtlas(UIRoleShowPanel.IconAtlas, Icons);
        World.Panels.Open<UIHomePanel>(ScreenPanel.CommonLayer);
        Tick();
        Sounds.Clear();
    }

    public World World => Board.World;
    public UIHomePanel Home => World.Panels.GetOpen<UIHomePanel>();
    public T Open<T>() where T : Panel => World.Panels.GetOpen<T>();
    public UserData.PlayerData Player => Board.Record();

    public void Tick(int frames = 1) => Board.Tick(frames);

    /// <summary>Runs frames for the seconds of virtual time.</summary>
    public void Wait(float seconds) => Tick((int)float.Ceiling(seconds * 60f) + 1);

    /// <summary>Presses and releases at the centre of the topmost active widget of the name, as a player would.</summary>
    public void Click(string widget)
    {
        var target = World.Ui.FindWidget(widget);
        Assert.True(target != null, $"no active widget named {widget}");
        ClickAt(World.Ui.GetScreenCenter(target));
    }

    /// <summary>Presses and releases at a pixel (origin bottom-left).</summary>
    public void ClickAt(Vector2 pixel)
    {
        Board.Input.Press(pixel.X, pixel.Y);
        Tick();
        Board.Input.Release();
        Tick();
    }

    public void Dispose() => Board.Dispose();

    /// <summary>Keeps the name of every clip that starts.</summary>
    sealed class SoundLog(List<string> names) : IAudioDevice
    {
        public void Start(int voice, AudioClip clip, float volume, float pitch, double delay, bool loop) => names.Add(clip.Name);
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetLoop(int voice, bool loop) { }
    }
}

using System.Numerics;

namespace Engine.Tests;

/// <summary>A world with one screen canvas at the screen's own size, so pixels equal canvas units.</summary>
sealed class UiTestScene
{
    public readonly World World = new();
    public readonly ManualInput Input = new();
    public readonly SceneObject Canvas;

    public UiTestScene()
    {
        World.Input.Source = Input;
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<UiCanvas>();
        World.Add(Canvas);
    }

    /// <summary>A widget anchored at the parent's lower-left corner, pivot lower-left: its rect is (x, y, w, h).</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<UiRect>();
        rect.Pivot = Vector2.Zero;
        rect.Anchored(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    public UiButton Button(string name, float x, float y, float w, float h, SceneObject parent = null)
    {
        var obj = Box(parent ?? Canvas, name, x, y, w, h);
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }

    public void Frame() => World.Tick(1f / 60f);

    public void Tap(float x, float y)
    {
        Input.Press(x, y);
        Frame();
        Input.Release();
        Frame();
    }
}

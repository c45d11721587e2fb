using System.Numerics;
using Engine;

namespace Game;

/// <summary>The end-of-frame save, and a short line at the top of the screen when it fails, over every screen, gone after a few seconds.</summary>
internal static class SaveNotice
{
    public const string WidgetName = "SaveNotice";
    public const string NotSaved = "Progress could not be saved; it will be tried again.";
    public const string SavedAgain = "Progress saved.";
    public const string NotSavedAtQuit = "Progress could not be saved;\ntrying again before the game closes.";
    public const float ShowSeconds = 3f;
    static int shown;

    /// <summary>
    /// Commits what the frame changed, in one transaction, so that a kill leaves the record of a
    /// finished frame. A refused write is logged and shown once, until a save goes through again.
    /// </summary>
    public static void CommitFrame(World world, SqliteStore store)
    {
        bool hadFailed = store.WriteFailure != null;
        if (store.Commit())
        {
            if (hadFailed)
            {
                Log.Info("The game is saved again.");
                Show(world, Worded(world, TextKeys.Notice.SavedAgain, SavedAgain));
            }
            return;
        }
        if (hadFailed || store.WriteFailure == null) return;
        Log.Warning($"The game could not be saved ({store.WriteFailure}); the last save stays, and the next change tries again.");
        Show(world, Worded(world, TextKeys.Notice.NotSaved, NotSaved));
    }

    /// <summary>
    /// At quit: commits what is left. When the disk or a lock refuses it, says so (on the screen, and
    /// in the log, which the console shows) and tries again for <paramref name="limit"/>, calling
    /// <paramref name="draw"/> between tries. True when everything is saved.
    /// </summary>
    public static bool SaveAtQuit(World world, SqliteStore store, TimeSpan limit, Action draw)
    {
        if (store.CommitWithin(TimeSpan.Zero)) return true;
        Log.Warning($"The game could not be saved ({store.WriteFailure}); it is tried again for {limit.TotalSeconds:0} s before the game closes.");
        Show(world, Worded(world, TextKeys.Notice.NotSavedAtQuit, NotSavedAtQuit));
        if (store.CommitWithin(limit, draw))
        {
            Log.Info("The game is saved.");
            return true;
        }
        Log.Error($"This session's progress could not be saved ({store.WriteFailure}); the store '{store.FilePath}' keeps the last save.");
        return false;
    }

    // In the player's language once the texts are read; in English before.
    static string Worded(World world, TextKey key, string english) => GameSession.Of(world).data?.texts?.Get(key) ?? english;

    public static void Show(World world, string text)
    {
        var root = world.FindRoot(WidgetName + "Canvas");
        if (root == null)
        {
            root = new SceneObject(WidgetName + "Canvas");
            root.AddComponent<UiCanvas>().SortOrder = 1000;
            var plate = new SceneObject(WidgetName);
            plate.SetParent(root, keepWorldPose: false);
            plate.AddComponent<UiRect>().Anchored(new Vector2(0.5f, 1f), new Vector2(900, 90), new Vector2(0, -200));
            var back = plate.AddComponent<UiImage>();
            back.Color = new Color(0.1f, 0.08f, 0.08f, 0.85f);
            back.CornerRadius = 30f;
            back.RaycastTarget = false;
            var label = new SceneObject("Text");
            label.SetParent(plate, keepWorldPose: false);
            label.AddComponent<UiRect>();
            label.AddComponent<UiText>().FontSize = 40;
            world.Add(root);
        }
        root.SetActive(true);
        root.Find(WidgetName + "/Text").GetComponent<UiText>().Text = text;
        // A later notice keeps its own few seconds.
        int mine = ++shown;
        world.Tweens.DelayedCall(ShowSeconds, () =>
        {
            if (mine == shown) root.SetActive(false);
        });
    }
}

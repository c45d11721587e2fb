using Engine;

namespace Game.Tests;

/// <summary>The game in German in the real window: the font draws every letter the texts have, and says so of one it cannot.</summary>
public sealed class WindowLanguageTests
{
    // A German player who has reached every warrior ("Fußsoldat", "Speerträger", "Schildträger"), in a data
    // folder of that name, which the settings print in small type.
    static WindowRun.Result Play(TempFolder temp, string folder, string shots)
    {
        var data = Path.Combine(temp.Path, folder);
        using (var store = new SqliteStore(Path.Combine(Directory.CreateDirectory(data).FullName, "store.db")))
        {
            PseudoUniqueId.StoreGroup(store, 1);
            store.Set(UserData.StoreKey, JsonRecords.ToJson(new UserData.PlayerData
            {
                level = 3,
                goldNum = 999,
                lastLoginTime = Utils.GetTimeSeconds(DateTime.UtcNow),
                m_ChessPiecesIconID1 = 10,
                m_ChessPiecesIconID2 = 20,
                isSound = true,
                isShake = true,
                playerPosItems = { new UserData.PlayerPosItem { pos = 1, id = 1 } },
                language = GameTexts.German,
            }));
            store.Commit();
        }
        var script = temp.File("script.txt");
        File.WriteAllText(script, $"""
            waitfor AtlasBtn
            wait 20
            click AtlasBtn
            waitfor WarriorTab 120
            click WarriorTab
            wait 20
            screenshot {shots}-cards.png
            key Escape
            wait 10
            click SettingBtn
            waitfor LanguageBtn 120
            wait 20
            screenshot {shots}-settings.png
            """);
        var run = WindowRun.Start(new[] { "--script", script, "--data-dir", data });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return run;
    }

    [WindowFact]
    public void Every_german_letter_has_its_glyph_and_a_letter_the_font_lacks_is_named()
    {
        using var temp = new TempFolder();
        var german = Play(temp, "Größe", temp.File("german"));
        Assert.DoesNotContain("has no glyph", german.Error);
        Assert.True(new FileInfo(temp.File("german-settings.png")).Length > 0);

        // DejaVu Sans has no Chinese: the folder's name is the one text it cannot draw.
        var chinese = Play(temp, "数据", temp.File("chinese"));
        Assert.Contains("has no glyph for '数' (U+6570)", chinese.Error);
    }
}

namespace Game;

/// <summary>
/// Every text the game shows the player, by its place in the localisation asset
/// (<see cref="GameTexts.AssetPath"/>). The game asks for its texts only through these, so a test
/// can check that each one is there in every language.
/// </summary>
public static class TextKeys
{
    public static class Common
    {
        static TextKey K(string key) => new(nameof(Common), key);
        public static readonly TextKey Level = K("level"), Boss = K("boss"), On = K("on"), Off = K("off");
        public static readonly TextKey Mage = K("mage"), Warrior = K("warrior"), Yours = K("yours"), Foes = K("foes");
        /// <summary>What stands between a number's whole part and its tenths.</summary>
        public static readonly TextKey DecimalPoint = K("decimalPoint");
    }

    public static class Loading
    {
        public static readonly TextKey Title = new(nameof(Loading), "title");
    }

    public static class Home
    {
        static TextKey K(string key) => new(nameof(Home), key);
        public static readonly TextKey Fight = K("fight"), Mage = K("mage"), Warrior = K("warrior"), Free = K("free");
        /// <summary>{0} minutes, {1} seconds.</summary>
        public static readonly TextKey FreeIn = K("freeIn");
        public static readonly TextKey Hint = K("hint"), Thinking = K("thinking");
        public static readonly TextKey Settings = K("settings"), Cards = K("cards"), Hero = K("hero"), Undo = K("undo");
        /// <summary>{0} the gold the held unit sells for.</summary>
        public static readonly TextKey Sell = K("sell");
        public static readonly TextKey KeepOne = K("keepOne");
        public static readonly TextKey Forecasting = K("forecasting");
        /// <summary>{0} the percentage of hit points the winner keeps.</summary>
        public static readonly TextKey ForecastWin = K("forecastWin"), ForecastLoss = K("forecastLoss");
    }

    public static class Hints
    {
        static TextKey K(string key) => new(nameof(Hints), key);
        public static readonly TextKey Buy = K("buy"), Merge = K("merge"), Fight = K("fight");
        /// <summary>{0} how the battle would end (<see cref="WouldWin"/>, <see cref="WouldLose"/>).</summary>
        public static readonly TextKey AdviseMerge = K("adviseMerge"), AdviseSwap = K("adviseSwap"), AdviseMove = K("adviseMove");
        public static readonly TextKey AdviseMage = K("adviseMage"), AdviseWarrior = K("adviseWarrior"), AdviseNone = K("adviseNone");
        /// <summary>{0} the percentage of hit points the winner keeps.</summary>
        public static readonly TextKey WouldWin = K("wouldWin"), WouldLose = K("wouldLose");
    }

    public static class Details
    {
        static TextKey K(string key) => new(nameof(Details), key);
        /// <summary>{0} the grade, {1} the kind.</summary>
        public static readonly TextKey Kind = K("kind"), EnemyKind = K("enemyKind");
        /// <summary>{0} attack and {1} defence; {0} hit points and {1} reach.</summary>
        public static readonly TextKey Fight = K("fight"), Life = K("life");
    }

    public static class Battle
    {
        static TextKey K(string key) => new(nameof(Battle), key);
        public static readonly TextKey Gold = K("gold"), Paused = K("paused"), GoOn = K("goOn");
    }

    public static class Result
    {
        static TextKey K(string key) => new(nameof(Result), key);
        public static readonly TextKey Victory = K("victory"), Defeat = K("defeat"), DefeatTip = K("defeatTip");
        public static readonly TextKey Spin = K("spin"), NoThanks = K("noThanks"), Summary = K("summary"), SummaryTitle = K("summaryTitle"), Back = K("back");
        /// <summary>{0} name, {1} grade, {2} dealt, {3} taken, {4} the kills (<see cref="Kill"/>, <see cref="Kills"/>), {5} its end (<see cref="Stood"/>, <see cref="Fell"/>).</summary>
        public static readonly TextKey Line = K("line");
        public static readonly TextKey Kill = K("kill"), Kills = K("kills"), Stood = K("stood");
        /// <summary>{0} the seconds of battle, with tenths.</summary>
        public static readonly TextKey Fell = K("fell");
    }

    public static class TimeBonus
    {
        static TextKey K(string key) => new(nameof(TimeBonus), key);
        public static readonly TextKey Title = K("title");
        /// <summary>{0} the minutes the bonus counts at most.</summary>
        public static readonly TextKey Note = K("note");
        /// <summary>{0} the minutes the gold on offer counts.</summary>
        public static readonly TextKey Minute = K("minute"), Minutes = K("minutes");
        public static readonly TextKey Claim = K("claim"), ClaimDouble = K("claimDouble");
    }

    public static class NewRole
    {
        static TextKey K(string key) => new(nameof(NewRole), key);
        public static readonly TextKey Title = K("title"), Attack = K("attack"), Collect = K("collect");
    }

    public static class Cards
    {
        static TextKey K(string key) => new(nameof(Cards), key);
        public static readonly TextKey Title = K("title"), Mages = K("mages"), Warriors = K("warriors");
        public static readonly TextKey Grade = K("grade"), Attack = K("attack"), Footer = K("footer"), Locked = K("locked");
    }

    public static class Settings
    {
        static TextKey K(string key) => new(nameof(Settings), key);
        public static readonly TextKey Title = K("title"), Sound = K("sound"), Vibration = K("vibration"), Forecast = K("forecast");
        public static readonly TextKey Language = K("language"), Privacy = K("privacy"), Policy = K("policy");
        /// <summary>{0} the folder.</summary>
        public static readonly TextKey DataFolder = K("dataFolder");
    }

    public static class Notice
    {
        static TextKey K(string key) => new(nameof(Notice), key);
        public static readonly TextKey NotSaved = K("notSaved"), SavedAgain = K("savedAgain"), NotSavedAtQuit = K("notSavedAtQuit");
    }

    /// <summary>The roles' names: "role[id_N]" in this paragraph for the role of id N (<see cref="GameTexts.RoleName"/>).</summary>
    public const string RolesParagraph = "Roles", RoleKey = "role";
}

using System.Numerics;
using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// The home screen's arrow and line. It teaches a new player by doing, once: an arrow over a buy
/// button ("Buy a unit"), then an arrow carrying one unit onto its equal ("Drop on an equal unit to
/// merge"), then one over FIGHT ("Start the battle"); each first step's hint goes for good once the
/// player has taken that step (the record keeps them). And it shows the move the hint button found
/// (<see cref="GameSession.Advice"/>), before anything else, until the board changes. It shows only
/// at home, never over a card or while a unit is held, and takes no touches: nothing waits on it.
/// Lives on the home screen, whose layout sets its widgets.
/// </summary>
public sealed class HomeHints : Component
{
    /// <summary>Seconds of one carry of the merge arrow, and of its rest at the end.</summary>
    const float CarrySeconds = 1.1f, RestSeconds = 0.6f;
    const float Bob = 22, AboveTarget = 70;
    const float StepFontSize = 44, AdviceFontSize = 32;

    // Set with the layout.
    public UIHomePanel Home;
    public SceneObject Arrow;
    public SceneObject Caption;
    public UiText CaptionText;

    readonly List<ChessPiecesBaseControl> units = new();

    MoveAdvice adviceWorded;
    string adviceWords, adviceLanguage;

    /// <summary>The step whose hint shows now, or <see cref="UserData.FirstStep.None"/>.</summary>
    public UserData.FirstStep Showing { get; private set; }

    /// <summary>The move the hint button found, while it shows.</summary>
    public MoveAdvice ShowingAdvice { get; private set; }

    protected override void OnLateFrame()
    {
        Showing = UserData.FirstStep.None;
        ShowingAdvice = null;
        Vector2 from = default, to = default;
        bool arrow = false;
        var session = GameSession.Of(World);
        if (session.Phases.Phase == GamePhase.Home && Home != null && Home.IsOpen)
        {
            var user = DataManager.Instance.userData;
            if (session.Advice is { } advice && advice.Version == user.Version)
            {
                ShowingAdvice = advice;
                arrow = Point(advice, out from, out to);
            }
            else if (!user.HasTaken(UserData.FirstStep.Buy))
                Showing = Over(Home.ArcherBtn.Owner.ActiveInHierarchy ? Home.ArcherBtn.Owner : Home.MonsterBtn.Owner, UserData.FirstStep.Buy, out from, out to);
            else if (!user.HasTaken(UserData.FirstStep.Merge) && Pair(out from, out to))
                Showing = UserData.FirstStep.Merge;
            else if (!user.HasTaken(UserData.FirstStep.Fight))
                Showing = Over(Home.StartFightBtn.Owner, UserData.FirstStep.Fight, out from, out to);
        }
        bool shown = Showing != UserData.FirstStep.None || ShowingAdvice != null;
        arrow |= Showing != UserData.FirstStep.None;
        if (Arrow.ActiveSelf != arrow) Arrow.SetActive(arrow);
        if (Caption.ActiveSelf != shown) Caption.SetActive(shown);
        if (!shown) return;

        var texts = GameTexts.Current;
        if (ShowingAdvice != null)
        {
            if (adviceWorded != ShowingAdvice || adviceLanguage != texts.Language)
                (adviceWorded, adviceLanguage, adviceWords) = (ShowingAdvice, texts.Language, AdviceWords(texts, ShowingAdvice));
            CaptionText.Text = adviceWords;
            CaptionText.FontSize = AdviceFontSize;
        }
        else
        {
            CaptionText.Text = texts.Get(Showing switch
            {
                UserData.FirstStep.Buy => TextKeys.Hints.Buy,
                UserData.FirstStep.Merge => TextKeys.Hints.Merge,
                _ => TextKeys.Hints.Fight,
            });
            CaptionText.FontSize = StepFontSize;
        }
        if (!arrow) return;
        float t = (float)World.Clock.UnscaledTime;
        Vector2 at;
        if (from != to)
        {
            // From the one unit to the other, then a rest over the one to drop it on.
            float p = Math.Clamp(t % (CarrySeconds + RestSeconds) / CarrySeconds, 0f, 1f);
            at = Vector2.Lerp(from, to, p * p * (3 - 2 * p));
        }
        else
        {
            at = from + new Vector2(0, Bob * float.Abs(float.Sin(t * float.Pi * 1.4f)));
        }
        Arrow.LocalPosition = new Vector3(at.X, at.Y + AboveTarget, 0);
    }

    /// <summary>The hint's line: the move, then how the battle would end after it.</summary>
    public static string AdviceWords(GameTexts texts, MoveAdvice advice)
    {
        int percent = (int)float.Round(advice.Forecast.HpLeft * 100);
        string outcome = texts.Format(advice.Forecast.Victory ? TextKeys.Hints.WouldWin : TextKeys.Hints.WouldLose, percent);
        return texts.Format(advice.Kind switch
        {
            MoveKind.Merge => TextKeys.Hints.AdviseMerge,
            MoveKind.Swap => TextKeys.Hints.AdviseSwap,
            MoveKind.Move => TextKeys.Hints.AdviseMove,
            MoveKind.BuyShooter => TextKeys.Hints.AdviseMage,
            MoveKind.BuyWarrior => TextKeys.Hints.AdviseWarrior,
            _ => TextKeys.Hints.AdviseNone,
        }, outcome);
    }

    // The arrow for the advice: over the buy button, or from the unit to move to its cell; none when no move helps.
    bool Point(MoveAdvice advice, out Vector2 from, out Vector2 to)
    {
        from = to = default;
        switch (advice.Kind)
        {
            case MoveKind.BuyShooter:
                Over(Home.ArcherBtn.Owner, UserData.FirstStep.None, out from, out to);
                return true;
            case MoveKind.BuyWarrior:
                Over(Home.MonsterBtn.Owner, UserData.FirstStep.None, out from, out to);
                return true;
            case MoveKind.Merge or MoveKind.Swap or MoveKind.Move:
                var camera = ViewCamera.FindMain(World);
                var cells = PlayerGridControl.GetInstance.Cells;
                if (camera == null || advice.From >= cells.Count || advice.To >= cells.Count) return false;
                from = ToCanvas(MouseControl.PointerOver(camera, cells[advice.From].Owner.Position));
                to = ToCanvas(MouseControl.PointerOver(camera, cells[advice.To].Owner.Position));
                return true;
            default:
                return false;
        }
    }

    // The arrow bobs over a widget.
    UserData.FirstStep Over(SceneObject widget, UserData.FirstStep step, out Vector2 from, out Vector2 to)
    {
        var pixel = World.Ui.GetScreenCenter(widget);
        float half = widget.GetComponent<UiRect>()?.Size.Y / 2 ?? 0;
        from = to = ToCanvas(pixel) + new Vector2(0, half);
        return step;
    }

    // Two equal units that merge, as the canvas sees them, the first to carry and the second to drop it on.
    bool Pair(out Vector2 from, out Vector2 to)
    {
        from = to = default;
        var camera = ViewCamera.FindMain(World);
        var half = PlayerGridControl.GetInstance;
        if (camera == null) return false;
        units.Clear();
        foreach (var cell in half.Cells)
            if (cell.m_CurrentChessPieces?.GetComponent<ChessPiecesBaseControl>() is { } unit) units.Add(unit);
        for (int i = 0; i < units.Count; i++)
            for (int j = i + 1; j < units.Count; j++)
            {
                var a = units[i];
                var b = units[j];
                if (a.m_ID != b.m_ID || a.m_TypeID != b.m_TypeID || a.m_UpGradeId == 0) continue;
                from = ToCanvas(Pixel(camera, b));
                to = ToCanvas(Pixel(camera, a));
                return true;
            }
        return false;
    }

    static Vector2 Pixel(ViewCamera camera, ChessPiecesBaseControl unit)
    {
        var s = camera.WorldToScreen(unit.HitPoint.Position);
        return new Vector2(s.X, s.Y);
    }

    // A screen pixel as a place on the canvas, from its centre.
    Vector2 ToCanvas(Vector2 pixel)
    {
        var size = World.Panels.RootCanvasSize;
        return new Vector2(pixel.X * size.X / World.ScreenWidth - size.X * 0.5f, pixel.Y * size.Y / World.ScreenHeight - size.Y * 0.5f);
    }
}

using System.Numerics;
using Engine;
using Game;

namespace tarnwick;

/// <summary>
/// A unit's card at home: its name, grade and side, and its attack, defence, hit points and reach.
/// It shows for the unit under the pointer (a mouse hovering, either side's units), and for a held
/// unit kept still for a moment (a long press, as on a touch screen). It takes no touches. Lives on
/// the home screen, whose layout sets its widgets.
/// </summary>
public sealed class UnitDetails : Component
{
    /// <summary>Seconds a held unit stays still before its card shows.</summary>
    public const float LongPressSeconds = 0.5f;
    /// <summary>Pixels the pointer may stray while a press counts as still.</summary>
    const float StillPixels = 12;
    const float Above = 150;

    // Set with the layout.
    public UIHomePanel Home;
    public SceneObject Card;
    public UiText NameText;
    public UiText KindText;
    public UiText FightText;
    public UiText LifeText;

    ChessPiecesBaseControl shown;
    string shownLanguage;
    Vector2 stillAt;
    double stillSince;

    /// <summary>The unit whose card shows, or null.</summary>
    public ChessPiecesBaseControl Shown => shown;

    protected override void OnLateFrame()
    {
        var unit = Pick();
        var texts = GameTexts.Current;
        if (unit != shown || shownLanguage != texts.Language)
        {
            (shown, shownLanguage) = (unit, texts.Language);
            if (unit != null) Describe(texts, unit);
        }
        if (Card.ActiveSelf != (unit != null)) Card.SetActive(unit != null);
        if (unit != null) Place(unit);
    }

    ChessPiecesBaseControl Pick()
    {
        var phase = GameSession.Of(World).Phases.Phase;
        var input = World.Input;
        if (Home == null || !Home.IsOpen) return null;
        if (phase == GamePhase.Dragging)
        {
            var held = World.FindFirst<MouseControl>()?.m_ChessPiecesControl;
            if (held == null) return null;
            if (Vector2.Distance(input.PointerPosition, stillAt) > StillPixels || input.PointerDown)
            {
                stillAt = input.PointerPosition;
                stillSince = World.Clock.UnscaledTime;
            }
            return World.Clock.UnscaledTime - stillSince >= LongPressSeconds ? held : null;
        }
        stillAt = input.PointerPosition;
        stillSince = World.Clock.UnscaledTime;
        if (phase != GamePhase.Home || input.RawHeld) return null;
        var camera = ViewCamera.FindMain(World);
        if (camera == null) return null;
        var ray = camera.ScreenToRay(input.PointerPosition);
        if (!World.Physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, out var hit)) return null;
        return hit.Collider.Owner.GetComponent<ChessPiecesBaseControl>() is { Owner.ActiveInHierarchy: true } unit ? unit : null;
    }

    void Describe(GameTexts texts, ChessPiecesBaseControl unit)
    {
        var role = DataManager.Instance.role_Config.GetRoleItem(unit.m_ID);
        NameText.Text = role != null ? texts.RoleName(role) : unit.Owner.Name;
        string kind = texts.Get(unit.m_TypeID == (int)PeopleType.Shooter ? TextKeys.Common.Mage : TextKeys.Common.Warrior);
        KindText.Text = texts.Format(unit.m_ChessType == ChessType.Enemy ? TextKeys.Details.EnemyKind : TextKeys.Details.Kind, unit.Grade, kind);
        FightText.Text = texts.Format(TextKeys.Details.Fight, Number(unit.m_Hurt), Number(unit.m_Defense));
        LifeText.Text = texts.Format(TextKeys.Details.Life, Number(unit.m_MaxHp), texts.Decimal(unit.m_AttackDis, "0.#"));
    }

    static string Number(float value) => Utils.GetNumString((long)float.Round(value));

    // Over the unit, kept on the screen.
    void Place(ChessPiecesBaseControl unit)
    {
        var camera = ViewCamera.FindMain(World);
        if (camera == null) return;
        var s = camera.WorldToScreen(unit.HitPoint.Position);
        var size = World.Panels.RootCanvasSize;
        var card = Card.GetComponent<UiRect>().Size;
        float x = s.X * size.X / World.ScreenWidth - size.X * 0.5f;
        float y = s.Y * size.Y / World.ScreenHeight - size.Y * 0.5f + Above;
        x = Math.Clamp(x, -size.X * 0.5f + card.X * 0.5f + 10, size.X * 0.5f - card.X * 0.5f - 10);
        y = Math.Clamp(y, -size.Y * 0.5f + card.Y * 0.5f + 10, size.Y * 0.5f - card.Y * 0.5f - 200);
        Card.LocalPosition = new Vector3(x, y, 0);
    }
}

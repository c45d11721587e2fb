using Engine;

namespace Game;

/// <summary>
/// Folds, after every frame of a battle, where each unit and shot stands and turns, each unit's hit
/// points and animation, into one number: two runs that agree on it fought the same battle frame
/// by frame, to the bit.
/// </summary>
public sealed class FrameHash : IBattleFrameWatch
{
    public ulong Value { get; private set; } = 14695981039346656037;
    public long Frames { get; private set; }

    public void BeforeFrame() { }

    public void AfterFrame(World world)
    {
        Frames++;
        var roster = PeopleCollection.GetInstance;
        Fold(roster.m_PlayerPeoples);
        Fold(roster.m_EnemyPeoples);
        Fold(roster.m_Bullets);
    }

    void Fold(List<SceneObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            if (!obj.ActiveSelf) continue;
            var p = obj.Position;
            Fold(p.X);
            Fold(p.Y);
            Fold(p.Z);
            Fold(obj.Rotation.Y);
            if (obj.GetComponent<ChessPiecesBaseControl>() is not { } unit) continue;
            Fold(unit.m_Hp);
            Fold((uint)unit.m_AniTriggerType);
        }
    }

    void Fold(float value) => Fold(BitConverter.SingleToUInt32Bits(value));
    void Fold(uint bits) => Value = (Value ^ bits) * 1099511628211;
}

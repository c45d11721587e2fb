using Engine;

namespace Game;

/// <summary>
/// Folds, after every frame of a battle, where each unit and shot stands and turns, each unit's hit
/// points and animation, into one number: two runs that agree on it fought the same battle frame
/// by frame, to the bit. Within a frame the order of the objects does not count: a world that has
/// fought before keeps its pools in an order of their own.
/// </summary>
public sealed class FrameHash : IBattleFrameWatch
{
    public ulong Value { get; private set; } = Start;
    public long Frames { get; private set; }

    public void BeforeFrame() { }

    public void AfterFrame(World world)
    {
        Frames++;
        var roster = PeopleCollection.GetInstance;
        ulong frame = Sum(roster.m_PlayerPeoples) + Sum(roster.m_EnemyPeoples) + Sum(roster.m_Bullets);
        Value = Fold(Fold(Value, (uint)frame), (uint)(frame >> 32));
    }

    // The objects' own hashes added up: the same whatever order the pool lists them in.
    static ulong Sum(List<SceneObject> pool)
    {
        ulong sum = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            if (!obj.ActiveSelf) continue;
            var p = obj.Position;
            ulong h = Fold(Fold(Fold(Fold(Start, p.X), p.Y), p.Z), obj.Rotation.Y);
            if (obj.GetComponent<ChessPiecesBaseControl>() is { } unit) h = Fold(Fold(h, unit.m_Hp), (uint)unit.m_AniTriggerType);
            sum += h;
        }
        return sum;
    }

    const ulong Start = 14695981039346656037;
    static ulong Fold(ulong hash, float value) => Fold(hash, BitConverter.SingleToUInt32Bits(value));
    static ulong Fold(ulong hash, uint bits) => (hash ^ bits) * 1099511628211;
}

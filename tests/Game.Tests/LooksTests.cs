/*
 * Builds unit figures, shots and impacts with UnitLook and ShotLook directly in scene objects,
 * without starting the game, and checks their shape, animation and particles. Figure is enough for
 * tests of shape, as it needs no world. Spawn adds a world, an AnimationMachine and an
 * AttackRecorder; a test then sets a trigger, steps the world with Run and reads the machine's
 * state, the joints or the recorded attacks. Time moves just by those fixed steps, so the frame
 * counts in the tests are exact durations.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public sealed class LooksTests
{
    /// <summary>
    /// The frame counts below rest on this step: 60 frames are one second, so the shooter's fire
    /// cycle takes 1 s and the other kind's 48 frames 0.8 s. Another step would shift every count.
    /// </summary>
    const float Frame = 1f / 60f;
    /// <summary>
    /// Direct children of the figure's root, which Find looks up by these names.
    /// </summary>
    static readonly string[] Joints = { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon" };
    /// <summary>
    /// Each name is both a state and the trigger that leads to it; the test over Moves uses it as
    /// both.
    /// </summary>
    static readonly string[] States = { "Idle", "Walk", "Fire", "Die", "Victory" };

    /// <summary>
    /// Receives the attack call of the fire animation and notes when it came and where the weapon's
    /// tip was. It has to sit on the object that carries the machine, as Spawn arranges.
    /// </summary>
    sealed class AttackRecorder : Component
    {
        /// <summary>
        /// Frames and Tips grow together, so the same index in both means the same attack.
        /// </summary>
        public readonly List<long> Frames = new();
        public readonly List<Vector3> Tips = new();

        /// <summary>
        /// Nothing here calls this method: the animation reaches it by its name. Under another name
        /// both lists would stay empty.
        /// </summary>
        void OnAniAttack()
        {
            Frames.Add(World.Clock.FrameCount);
            var orb = Owner.FindInTree("Orb");
            // A figure with an orb fires from the orb's centre. Otherwise the tip is the top end
            // of the blade, half a unit up its own y axis, turned into world space with the pose
            // of that moment.
            Tips.Add(orb != null ? orb.Position : Owner.FindInTree("Blade").TransformPoint(new Vector3(0f, 0.5f, 0f)));
        }
    }

    sealed record Unit(World World, SceneObject Root, AnimationMachine Machine, AttackRecorder Attacks)
    {
        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) World.Tick(Frame);
        }

        /// <summary>
        /// Height in the world, so it follows the head as the animation lowers the body.
        /// </summary>
        public float HeadHeight => Root.Find("Head").Position.Y;
    }

    /// <summary>
    /// Puts a figure into a world of its own, so that no test sees another's clock. The machine
    /// gets the controller that Build returned, and the object joins the world last, when its
    /// components are complete.
    /// </summary>
    static Unit Spawn(bool shooter, int grade = 5, bool enemy = false)
    {
        var world = new World();
        var root = new SceneObject("Unit");
        var controller = UnitLook.Build(root, shooter, grade, enemy);
        var machine = root.AddComponent<AnimationMachine>();
        machine.Controller = controller;
        var recorder = root.AddComponent<AttackRecorder>();
        world.Add(root);
        return new Unit(world, root, machine, recorder);
    }

    /// <summary>
    /// A figure in its rest pose, outside any world: never ticked, and without the machine that
    /// would move it.
    /// </summary>
    static SceneObject Figure(bool shooter, int grade, bool enemy)
    {
        var root = new SceneObject("Unit");
        UnitLook.Build(root, shooter, grade, enemy);
        return root;
    }

    /// <summary>
    /// Two kinds, ten grades and two sides: 40 figures.
    /// </summary>
    public static IEnumerable<object[]> AllFigures()
    {
        foreach (bool shooter in new[] { true, false })
            for (int grade = 1; grade <= 10; grade++)
                foreach (bool enemy in new[] { false, true })
                    yield return new object[] { shooter, grade, enemy };
    }

    [Theory]
    [MemberData(nameof(AllFigures))]
    public void Every_figure_has_its_joints_stands_on_the_ground_faces_forward_and_stays_cheap(bool shooter, int grade, bool enemy)
    {
        var root = Figure(shooter, grade, enemy);

        // A missing joint gives null here and fails the same check as one that hangs under another
        // part.
        foreach (var name in Joints) Assert.Same(root, root.Find(name)?.Parent);
        var views = root.GetComponentsInChildren<MeshView>(includeInactive: true);
        Assert.InRange(views.Count, 8, 17);
        var (low, high) = Bounds(views);
        Assert.InRange(low, -0.03f, 0.02f);
        Assert.InRange(high, 0.9f, 1.2f);
        Assert.True(root.Find("Weapon").Position.Z > root.Find("Body").Position.Z, "the weapon is held in front, toward +z");
    }

    [Fact]
    public void Kinds_sides_and_grades_each_look_different()
    {
        var looks = new HashSet<string>();
        // Add returns false for a signature already in the set, so each figure is compared with
        // all before it.
        foreach (var args in AllFigures())
            Assert.True(looks.Add(Signature(Figure((bool)args[0], (int)args[1], (bool)args[2]), withMaterials: true)), $"figure {string.Join(",", args)} looks like another");

        // Compared without materials: the two sides must differ in their parts or sizes, not just
        // in colour.
        for (int grade = 1; grade <= 10; grade++)
            foreach (bool shooter in new[] { true, false })
                Assert.NotEqual(Signature(Figure(shooter, grade, false), false), Signature(Figure(shooter, grade, true), false));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Higher_tiers_add_parts(bool shooter, bool enemy)
    {
        // Counts inactive parts too. Grades 4 and 7 each have more parts than the step before,
        // while grade 3 still has as many as grade 1.
        int Parts(int grade) => Figure(shooter, grade, enemy).GetComponentsInChildren<MeshView>(true).Count;
        Assert.True(Parts(1) < Parts(4) && Parts(4) < Parts(7), $"{Parts(1)}, {Parts(4)}, {Parts(7)} parts");
        Assert.Equal(Parts(1), Parts(3));
    }

    [Fact]
    public void Figures_of_a_kind_share_one_controller()
    {
        // Grade and side do not matter, the kind does. One controller therefore serves many units
        // at once, and nothing that belongs to a single unit may be kept in it.
        Assert.Same(UnitLook.Build(new SceneObject(), true, 1, false), UnitLook.Build(new SceneObject(), true, 10, true));
        Assert.Same(UnitLook.Build(new SceneObject(), false, 2, true), UnitLook.Build(new SceneObject(), false, 9, false));
        Assert.NotSame(UnitLook.Build(new SceneObject(), true, 1, false), UnitLook.Build(new SceneObject(), false, 1, false));
    }

    [Theory]
    [InlineData(true, 60, 30)]
    [InlineData(false, 48, 33)]
    public void Fire_loops_and_calls_the_attack_once_a_cycle_at_the_release(bool shooter, int framesPerCycle, int releaseFrame)
    {
        var unit = Spawn(shooter);
        unit.Run(2);
        Assert.True(unit.Machine.IsInState(0, "Idle"));
        Assert.Empty(unit.Attacks.Frames);

        unit.Machine.SetTrigger("Fire");
        // The trigger is taken up in the next tick, which carries the next frame number.
        long entered = unit.World.Clock.FrameCount + 1;
        // Four whole cycles hold four attacks: for the shooter in frames 30, 90, 150 and 210 of
        // 240, for the other kind in 33, 81, 129 and 177 of 192.
        unit.Run(framesPerCycle * 4);

        Assert.True(unit.Machine.IsInState(0, "Fire"));
        Assert.Equal(4, unit.Attacks.Frames.Count);
        // The frame of entry counts as frame 1, hence the + 1: a release in frame 30 comes 29
        // frames after the entry.
        Assert.Equal(releaseFrame, unit.Attacks.Frames[0] - entered + 1);
        for (int i = 1; i < 4; i++) Assert.Equal(framesPerCycle, unit.Attacks.Frames[i] - unit.Attacks.Frames[i - 1]);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 10)]
    [InlineData(false, 6)]
    public void Fire_point_is_where_the_weapon_tip_is_at_the_attack(bool shooter, int grade)
    {
        var unit = Spawn(shooter, grade);
        // Moved and turned round, so that a fire point given in world space, or one that ignores
        // the unit's turn, would miss the tip.
        unit.Root.Position = new Vector3(2f, 0f, 3f);
        unit.Root.EulerAngles = new Vector3(0f, 180f, 0f);
        unit.Machine.SetTrigger("Fire");
        // Long enough for the first release of either kind, frame 30 or 33.
        unit.Run(70);

        var expected = unit.Root.TransformPoint(UnitLook.FirePoint(shooter, grade));
        Assert.True(Vector3.Distance(expected, unit.Attacks.Tips[0]) < 0.01f, $"tip at {unit.Attacks.Tips[0]}, fire point at {expected}");
        // The thrust or the blow goes forward, toward the target.
        Assert.True(unit.Root.InverseTransformPoint(unit.Attacks.Tips[0]).Z > 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Die_falls_and_stays_down_until_idle_stands_the_unit_up(bool shooter)
    {
        var unit = Spawn(shooter);
        unit.Run(2);
        float standing = unit.HeadHeight;
        unit.Machine.SetTrigger("Fire");
        // Short of the release at frame 30 or 33, so Die breaks off a blow that has begun. That no
        // attack is recorded later shows the broken one is not made up for.
        unit.Run(20);
        unit.Machine.SetTrigger("Die");
        unit.Run(180);

        Assert.True(unit.Machine.IsInState(0, "Die"));
        // Exactly 1 after three seconds: the fall does not loop but holds its last pose. A looping
        // state counts on past 1, as Victory does.
        Assert.Equal(1f, unit.Machine.GetState(0).NormalizedTime);
        Assert.Empty(unit.Attacks.Frames);
        float lying = unit.HeadHeight;
        Assert.True(lying < 0.3f, $"head at {lying}");
        // Fallen aside, not straight back: from behind or before the board a body along the view looks upright.
        var head = unit.Root.InverseTransformPoint(unit.Root.Find("Head").Position);
        Assert.True(float.Abs(head.X) > 0.4f && float.Abs(head.X) > float.Abs(head.Z) * 0.8f, $"head lies at {head}");
        unit.Run(30);
        // Compared without tolerance, because a body that lies must not stir at all.
        Assert.Equal(lying, unit.HeadHeight);

        unit.Machine.SetTrigger("Idle");
        unit.Run(2);
        // Triggering Idle must bring back the standing pose within two frames, since a unit that
        // fell can be used again.
        Assert.Equal(standing, unit.HeadHeight, 0.02f);
        foreach (var name in Joints)
            Assert.True(unit.Root.Find(name).Up.Y > 0.5f || name == "Weapon", $"{name} still lies");
    }

    /// <summary>
    /// Every pair of states for both kinds, 50 cases, among them a state triggered again from
    /// itself and the ways out of Die.
    /// </summary>
    public static IEnumerable<object[]> Moves()
    {
        foreach (bool shooter in new[] { true, false })
            foreach (var from in States)
                foreach (var to in States)
                    yield return new object[] { shooter, from, to };
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_trigger_moves_to_its_state_from_any_state(bool shooter, string from, string to)
    {
        var unit = Spawn(shooter);
        unit.Run(2);
        unit.Machine.SetTrigger(from);
        unit.Run(30);
        Assert.True(unit.Machine.IsInState(0, from));

        unit.Machine.SetTrigger(to);
        // Two frames are all a change may take, from whatever point of the old state it starts.
        unit.Run(2);
        Assert.True(unit.Machine.IsInState(0, to), $"{unit.Machine.GetState(0)} after {to}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walk_swings_the_legs_and_idle_keeps_them_under_the_body(bool shooter)
    {
        var unit = Spawn(shooter);
        var leg = unit.Root.Find("LegL");
        // The leg's tilt forward or back in degrees, read from the z part of its up direction:
        // -0.5 gives 30, and so does 0.5. The clamp matters because rounding can push the value
        // just past 1, where Asin returns NaN.
        float Swing() => Math.Abs((float)Math.Asin(Math.Clamp(-leg.Up.Z, -1f, 1f))) * Euler.Rad2Deg;

        float idleMost = 0f;
        // The largest tilt over all frames is kept, since a swinging leg also passes through
        // upright and a single sample could catch it there.
        for (int i = 0; i < 120; i++) { unit.Run(1); idleMost = Math.Max(idleMost, Swing()); }
        unit.Machine.SetTrigger("Walk");
        float walkMost = 0f;
        for (int i = 0; i < 60; i++) { unit.Run(1); walkMost = Math.Max(walkMost, Swing()); }

        Assert.True(idleMost < 2f, $"idle swings {idleMost}");
        Assert.True(walkMost > 20f, $"walk swings {walkMost}");
    }

    [Fact]
    public void Victory_raises_the_arms_and_loops()
    {
        var unit = Spawn(false);
        unit.Machine.SetTrigger("Victory");
        unit.Run(200);
        Assert.True(unit.Machine.IsInState(0, "Victory"));
        // More than two full rounds within 200 frames, so the state repeats and does not stop at
        // 1.
        Assert.True(unit.Machine.GetState(0).NormalizedTime > 2f);
        // An arm held up has its joint's down direction pointing at the sky.
        Assert.True(unit.Root.Find("ArmL").Up.Y < -0.7f);
        Assert.True(unit.Root.Find("ArmR").Up.Y < -0.7f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void An_impact_bursts_when_enabled_and_stops_by_itself(int grade)
    {
        var world = new World();
        var root = new SceneObject("Hit");
        ShotLook.BuildImpact(root, grade);
        world.Add(root);
        var sparks = root.Find("Effects").GetComponent<ParticleEmitter>();

        for (int round = 0; round < 2; round++)
        {
            // The burst starts with the first tick after the object is enabled; no call to play it
            // is needed.
            world.Tick(Frame);
            Assert.True(sparks.IsPlaying);
            Assert.True(sparks.ParticleCount > 5);
            // Starts at 1 for the tick already made. The limit of 120 ends the loop if the emitter
            // never stops, and the range check then fails; 20 to 36 frames are about 0.33 to 0.6
            // s.
            int frames = 1;
            while (sparks.IsPlaying && frames < 120) { world.Tick(Frame); frames++; }
            Assert.InRange(frames, 20, 36);

            // Parked and taken from the pool again, it plays afresh.
            root.SetActive(false);
            root.SetActive(true);
        }
    }

    /// <summary>
    /// Brightness as the eye weighs it. The weights add up to 1, so white gives 1, black 0 and pure
    /// blue just 0.11.
    /// </summary>
    static float Lightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>
    /// A shot carries the parts of both sides, and Show switches between them. Inactive objects are
    /// searched as well, so Visible alone decides what counts as drawn.
    /// </summary>
    static IEnumerable<MeshView> Drawn(SceneObject shot) =>
        shot.GetComponentsInChildren<MeshView>(includeInactive: true).Where(v => v.Visible);

    [Fact]
    public void Shots_and_impacts_grow_with_the_grade_but_take_their_colour_and_shape_from_the_side_that_fired()
    {
        float lastCore = 0f, lastSpark = 0f;
        int lastCount = 0;
        // Collected over all ten grades: a look that changed with the grade would put a second
        // entry into its side's set.
        var looks = new Dictionary<ChessType, HashSet<string>> { [ChessType.Player] = new(), [ChessType.Enemy] = new() };
        var sparks = new Dictionary<ChessType, HashSet<Color>> { [ChessType.Player] = new(), [ChessType.Enemy] = new() };
        for (int grade = 1; grade <= 10; grade++)
        {
            var shot = new SceneObject("Shot");
            var shotSide = ShotLook.BuildShot(shot, grade);
            var hit = new SceneObject("Hit");
            var hitSide = ShotLook.BuildImpact(hit, grade);
            // The pool hands the same object to either side, in any order.
            foreach (var side in new[] { ChessType.Enemy, ChessType.Player, ChessType.Enemy })
            {
                // Enemy comes before and after Player, so Show must also undo what the other side
                // switched on. Exactly two parts are left visible each time.
                shotSide.Show(side);
                hitSide.Show(side);
                var drawn = Drawn(shot).ToList();
                Assert.Equal(2, drawn.Count);
                looks[side].Add(string.Join(",", drawn.Select(v => $"{v.Shape}:{v.Material.Name}")));
                sparks[side].Add(shot.Find("Trail").GetComponent<ParticleEmitter>().StartColor);
                sparks[side].Add(hit.Find("Effects").GetComponent<ParticleEmitter>().StartColor);
            }

            var core = shot.Find("Core");
            Assert.True(core.LocalScale.X > lastCore, $"grade {grade} core is not larger");
            // Measured against the core of the grade before, so this has to come before lastCore
            // is updated. It shows that the enemy's shard grows along with the player's core.
            Assert.True(shot.Find("Shard").LocalScale.X > lastCore * ShotLook.ShardScale);
            lastCore = core.LocalScale.X;
            var burst = hit.Find("Effects").GetComponent<ParticleEmitter>();
            Assert.True(burst.StartSize > lastSpark && burst.Count > lastCount);
            lastSpark = burst.StartSize;
            lastCount = burst.Count;
        }

        // One look a side at every grade, and not the other side's: a round glow in a light ring against a shard in a dark rim.
        var player = Assert.Single(looks[ChessType.Player]);
        var enemy = Assert.Single(looks[ChessType.Enemy]);
        Assert.Equal("Sphere:PlayerShot,Sphere:PlayerShotRing", player);
        Assert.Equal("Box:EnemyShot,Box:EnemyShotRim", enemy);
        var shard = new SceneObject("Shot");
        var shardSide = ShotLook.BuildShot(shard, 1);
        shardSide.Show(ChessType.Enemy);
        var (glow, rim) = (shard.Find("Shard").GetComponent<MeshView>().Material, shard.Find("Rim").GetComponent<MeshView>().Material);
        Assert.True(glow.Color.R > glow.Color.B + 0.5f && Lightness(rim.Color) < 0.1f, $"the enemy's shot is {glow.Color} in {rim.Color}");
        shardSide.Show(ChessType.Player);
        var (ball, ring) = (shard.Find("Core").GetComponent<MeshView>().Material, shard.Find("Halo").GetComponent<MeshView>().Material);
        Assert.True(ball.Color.B > ball.Color.R + 0.3f && Lightness(ring.Color) > 0.9f, $"the player's shot is {ball.Color} in {ring.Color}");
        // The player's sparks are light, the enemy's dark: told apart without the hue too.
        Assert.True(sparks[ChessType.Player].Min(Lightness) > sparks[ChessType.Enemy].Max(Lightness) + 0.2f);
    }

    [Fact]
    public void A_flying_shot_keeps_a_trail_behind_it()
    {
        var world = new World();
        var shot = new SceneObject("Shot");
        ShotLook.BuildShot(shot, 4);
        world.Add(shot);
        var trail = shot.Find("Trail").GetComponent<ParticleEmitter>();
        for (int i = 0; i < 120; i++)
        {
            // Three units a second, moved before each tick, so the emitter finds the shot in a new
            // place every frame.
            shot.Position += new Vector3(0f, 0f, 3f * Frame);
            world.Tick(Frame);
        }

        Assert.True(trail.IsPlaying);
        // Staying below MaxParticles shows that the trail settles by itself and is not cut off by
        // the limit.
        Assert.InRange(trail.ParticleCount, 3, trail.MaxParticles - 1);
        float behind = 0f;
        foreach (var p in trail.Particles) behind = Math.Max(behind, shot.Position.Z - p.Position.Z);
        // At this speed 0.3 units are six frames of flight. Particles that moved along with the
        // shot would leave this near zero.
        Assert.True(behind > 0.3f, $"the trail reaches {behind} behind the shot");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void A_grade_outside_1_to_10_is_refused(int grade)
    {
        // The values just outside both ends of the range; the message must name the argument.
        Assert.Contains("grade", Assert.Throws<ArgumentOutOfRangeException>(() => UnitLook.Build(new SceneObject(), true, grade, false)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ShotLook.BuildShot(new SceneObject(), grade));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShotLook.BuildImpact(new SceneObject(), grade));
    }

    // Lowest and highest point of the parts, from the corners of each shape's unit box.
    static (float Low, float High) Bounds(List<MeshView> views)
    {
        // Starting from the opposite extremes lets the first corner replace both; an empty list
        // would return them unchanged and fail the range checks.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in views)
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose the side on x, y and z: c = 5 is binary 101 and gives
                // (0.5, -0.5, 0.5). For a tilted round shape the corners reach beyond its surface,
                // so the result is an outer bound.
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                float y = v.Owner.TransformPoint(corner).Y;
                low = Math.Min(low, y);
                high = Math.Max(high, y);
            }
        return (low, high);
    }

    /// <summary>
    /// Describes a figure by each part's parent, name, shape and scale, with the colour on request.
    /// Place and angle are left out, so figures that differ in nothing else count as equal.
    /// </summary>
    static string Signature(SceneObject root, bool withMaterials)
    {
        var parts = new List<string>();
        foreach (var v in root.GetComponentsInChildren<MeshView>(true))
            parts.Add($"{v.Owner.Parent.Name}/{v.Owner.Name}:{v.Shape}:{v.Owner.LocalScale}" + (withMaterials ? $":{v.Material?.Color}" : ""));
        // Sorted, so that the order in which the parts were built makes no difference.
        parts.Sort(StringComparer.Ordinal);
        return string.Join(";", parts);
    }
}

using System.Numerics;
using Engine;

namespace Game;

/// <summary>The figure of a unit: its body parts under the unit's root, and the controller that poses them.</summary>
public static class UnitLook
{
    static readonly string[] Parts = { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Weapon" };

    public static AnimationController Build(SceneObject root, bool shooter, int grade, bool enemy)
    {
        var colour = enemy ? new Color(0.8f, 0.25f, 0.2f) : shooter ? new Color(0.25f, 0.45f, 0.85f) : new Color(0.3f, 0.7f, 0.35f);
        var material = new Material("Unit" + grade, colour);
        foreach (var name in Parts)
        {
            var part = new SceneObject(name);
            part.SetParent(root, keepWorldPose: false);
            part.AddComponent<MeshView>().Material = material;
        }
        Pose(root.Find("Body"), new Vector3(0, 1.2f, 0), new Vector3(0.9f, 1f, 0.5f), MeshShape.Box);
        Pose(root.Find("Head"), new Vector3(0, 2f, 0), new Vector3(0.6f, 0.6f, 0.6f), MeshShape.Sphere);
        Pose(root.Find("ArmL"), new Vector3(-0.6f, 1.2f, 0), new Vector3(0.25f, 0.9f, 0.25f), MeshShape.Box);
        Pose(root.Find("ArmR"), new Vector3(0.6f, 1.2f, 0), new Vector3(0.25f, 0.9f, 0.25f), MeshShape.Box);
        Pose(root.Find("LegL"), new Vector3(-0.25f, 0.35f, 0), new Vector3(0.3f, 0.7f, 0.3f), MeshShape.Box);
        Pose(root.Find("LegR"), new Vector3(0.25f, 0.35f, 0), new Vector3(0.3f, 0.7f, 0.3f), MeshShape.Box);
        Pose(root.Find("Weapon"), new Vector3(0.6f, 1.2f, 0.5f), new Vector3(0.15f, 0.15f, 0.8f), MeshShape.Box);
        return Controller(shooter);
    }

    static void Pose(SceneObject part, Vector3 position, Vector3 scale, MeshShape shape)
    {
        part.LocalPosition = position;
        part.LocalScale = scale;
        part.GetComponent<MeshView>().Shape = shape;
    }

    static AnimationController Controller(bool shooter)
    {
        var c = new AnimationController(shooter ? "Shooter" : "Warrior");
        foreach (var t in new[] { "Idle", "Walk", "Fire", "Die", "Victory" }) c.AddTrigger(t);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, looping: true));
        var walk = layer.AddState("Walk", new AnimationClip("Walk", 0.6f, looping: true));
        var fire = layer.AddState("Fire", new AnimationClip("Fire", 1f, looping: true).AddEvent(0.5f, "OnAniAttack"));
        var die = layer.AddState("Die", new AnimationClip("Die", 1f, looping: false));
        var victory = layer.AddState("Victory", new AnimationClip("Victory", 1f, looping: false));
        layer.EntryState = idle;
        foreach (var s in new[] { idle, walk, fire, die, victory }) layer.AddAnyStateTransition(s).WhenTrigger(s.Name);
        return c;
    }
}

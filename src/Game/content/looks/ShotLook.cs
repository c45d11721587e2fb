using System.Numerics;
using Engine;

namespace Game;

/// <summary>The looks of a shot in flight and of its impact, by the shooter's grade.</summary>
public static class ShotLook
{
    public static void BuildShot(SceneObject root, int grade)
    {
        var ball = new SceneObject("Ball") { LocalScale = new Vector3(0.15f) };
        ball.SetParent(root, keepWorldPose: false);
        ball.AddComponent<MeshView>().Shape = MeshShape.Sphere;
        ball.GetComponent<MeshView>().Material = new Material("Shot" + grade, new Color(1f, 0.6f, 0.1f)) { Emission = new Color(1f, 0.5f, 0.1f) };
    }

    public static void BuildImpact(SceneObject root, int grade)
    {
        var burst = new SceneObject("Burst");
        burst.SetParent(root, keepWorldPose: false);
        var emitter = burst.AddComponent<ParticleEmitter>();
        emitter.Duration = 0.2f;
        emitter.Count = 8 + grade;
        emitter.Lifetime = 0.4f;
        emitter.Speed = 1.2f;
        emitter.Spread = 180f;
        emitter.StartColor = new Color(1f, 0.7f, 0.2f);
    }
}

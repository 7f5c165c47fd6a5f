using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Game.View;

/// <summary>A homing rocket: flies straight at its target tile's collider, turning its nose towards
/// it as it goes, and is gone on arrival or when it leaves the screen.</summary>
public sealed class ChasingRocket : Behaviour
{
    public ItemG? targetChase;
    public float roatationSpeed = 1f;
    public float reocketSpeed = 10f;
    public Vector3 dir;

    /// <summary>Degrees about the screen normal that point the nose (local +y) at the aim point.</summary>
    public float rotateToTarget;

    public Vector3 fakeTarget = new(0, 11, 0);
    public BoxCollider2D? myCollider;

    protected override void OnFirstRun()
    {
        if (targetChase == null || !Alive.Is(targetChase)) return;
        myCollider = targetChase.sceneObject.GetComponent<BoxCollider2D>();
        if (myCollider == null) return;
        var p = sceneObject.position;
        var c = myCollider.worldCentre;
        // Twice the starting distance per second: every flight takes about half a second.
        reocketSpeed = 2f * Vector2.Distance(new Vector2(p.X, p.Y), c);
    }

    protected override void OnFrame()
    {
        var dt = world.clock.deltaTime;
        var colliderAlive = myCollider != null && Alive.Is(myCollider);
        var aim = colliderAlive ? ColliderPoint() : fakeTarget;
        var p = sceneObject.position;
        dir = VectorMath.Normalized(aim - p);
        rotateToTarget = MathF.Atan2(-dir.X, dir.Y) * 57.29578f;
        sceneObject.rotation = VectorMath.SlerpAngle(sceneObject.rotation, rotateToTarget, dt * roatationSpeed);

        // Without its target the rocket keeps flying towards the point it now aims at.
        var goal = new Vector2(aim.X, aim.Y);
        var next = VectorMath.MoveTowards(new Vector2(p.X, p.Y), goal, reocketSpeed * dt);
        sceneObject.position = new Vector3(next, 0);
        if (MathF.Abs(goal.X - next.X) < 0.3f && MathF.Abs(goal.Y - next.Y) < 0.3f) world.Destroy(sceneObject);
    }

    private Vector3 ColliderPoint()
    {
        var c = myCollider!.worldCentre;
        return new Vector3(c.X, c.Y, myCollider.sceneObject.position.Z);
    }

    protected override void OnBecameInvisible() { world.Destroy(sceneObject); }
}

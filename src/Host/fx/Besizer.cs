using System.Collections;
using Engine;

namespace Host.Fx;

/// <summary>A homing projectile: it flies nose first (its local x axis) toward <see cref="target"/>, the nose tilted
/// sideways by an angle that shrinks as it closes in, so it curves onto the target.</summary>
public class Besizer : ScriptBehaviour
{
    const float MaxSideAngle = 42f;
    const float ArrivalDistance = 0.1f;

    /// <summary>Called once on arrival; cleared before it is called.</summary>
    public Action? onFinished;
    public SceneNode? target;
    /// <summary>World units per second.</summary>
    public float speed = 10f;
    public float distanceToTarget;
    /// <summary>In flight; setting it false from outside ends the flight.</summary>
    public bool move = true;
    /// <summary>The side tilt at launch distance, in degrees (at most 42 count).</summary>
    public float angelmodu = 30f;

    Vector3 goal;
    ResumableTask? flight;

    /// <summary>Launches toward the target. A target that is gone, at launch or in flight, leaves the projectile flying
    /// to where the target was last seen (or where it stands itself), so it still arrives and tells.</summary>
    public void Play()
    {
        goal = EngineObject.IsAlive(target) ? target!.transform.position : transform.position;
        distanceToTarget = Vector3.Distance(transform.position, goal);
        move = true;
        StopTask(flight);
        flight = StartTask(Fly());
    }

    IEnumerator Fly()
    {
        while (move)
        {
            Step(Time.deltaTime);
            yield return null;
        }
    }

    void Step(float dt)
    {
        if (EngineObject.IsAlive(target)) goal = target!.transform.position;
        var p = transform.position;
        var toGoal = goal - p;
        float d = toGoal.magnitude;
        if (d > 0f) transform.right = toGoal;
        float near = distanceToTarget > 0f ? MathF.Min(1f, d / distanceToTarget) : 0f;
        float side = Maths.Clamp(near * angelmodu, -MaxSideAngle, MaxSideAngle);
        transform.localRotation = Quaternion.Euler(transform.localRotation.eulerAngles + new Vector3(0f, 0f, side));
        transform.position = p + transform.right * MathF.Min(speed * dt, d);
        if (d < ArrivalDistance)
        {
            move = false;
            var callback = onFinished;
            onFinished = null;
            if (callback == null) return;
            try { callback(); }
            catch (Exception e) { Debug.LogException(e, this); }
        }
    }
}

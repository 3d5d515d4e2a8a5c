/*
 * Fills one lane with copies of random templates and moves them from end to end. Start settles
 * direction and speed first, because Origin, Destination and facing all depend on them, then
 * spreads the copies along the lane. Update moves each copy and puts it back at the origin on
 * arrival. One countdown, moveDelayCount, serves the whole lane, so a single arrival hides all the
 * copies when a delay is set.
 */
using System.Numerics;
using Host;

namespace RoadCrossing;

/// <summary>
/// The moving objects of one lane (cars, logs, a train): they run from one end of the lane to the other and start
/// again; with a delay the lane stays empty for a while, and a warning shows before they come back.
/// </summary>
public sealed class RCGLane : Behaviour
{
    public Transform thisTransform = null!;
    public Vector3 laneStart = new(0, 0, -7);
    public Vector3 laneEnd = new(0, 0, 7);
    public GameObject[] movingObjects = [];
    public List<GameObject> movingObjectsList = new();
    public Vector2 movingObjectsNumber = new(1, 3);
    public float minimumObjectGap = 1;
    public Vector2 moveSpeed = new(0.5f, 1);
    public float moveDirection = 1;
    public bool randomDirection = true;
    public bool forceReverse;
    public float moveDelay;
    /// <summary>
    /// Time left before the objects come back; above zero the lane is waiting, at zero or below it
    /// is running.
    /// </summary>
    public float moveDelayCount;
    public GameObject? warningEffect;
    public float warningTime = 2;

    protected override void Awake() => thisTransform = Transform;

    protected override void Start()
    {
        if (forceReverse) moveDirection = -1;
        else if (randomDirection && Rand.Value > 0.5f) moveDirection = -1;
        // X and Y begin as a range, but from here on X holds the drawn speed that movement and
        // animation use.
        moveSpeed.X = Rand.Range(moveSpeed.X, moveSpeed.Y);
        if (movingObjects.Length == 0) { moveDelayCount = moveDelay; return; }

        var lane = thisTransform.Position;
        float length = Vector3.Distance(laneStart, laneEnd);
        // The cast drops the fraction, and the floor of 1 keeps the division by n below valid.
        int n = Math.Max(1, (int)Rand.Range(movingObjectsNumber.X, movingObjectsNumber.Y));
        var along = Vector3.Normalize(laneEnd - laneStart);
        for (int k = 0; k < n; k++)
        {
            var template = movingObjects[Rand.Range(0, movingObjects.Length)];
            var obj = Instantiate(template, thisTransform);
            // Each object gets its own slot and stops short of its end by the minimum gap. A
            // length of 14 with two objects gives slots of 7, so with a gap of 1 the offsets fall
            // in 0 to 6 and 7 to 13. If the gap exceeds the slot, objects sit at the slot starts.
            float slot = length / n;
            float offset = k * slot + Rand.Range(0f, MathF.Max(0f, slot - minimumObjectGap));
            obj.Transform.Position = lane + laneStart + along * offset;
            movingObjectsList.Add(obj);
        }
        foreach (var obj in movingObjectsList)
        {
            // With a delay the lane starts out empty, so the spread is dropped and the objects
            // wait at the origin.
            if (moveDelay > 0) obj.Transform.Position = Origin;
            Face(obj.Transform);
            foreach (var anim in obj.GetComponentsInChildren<Host.Animation.Animation>(true))
                foreach (var state in anim.States) state.Speed = moveSpeed.X;
        }
        moveDelayCount = moveDelay;
        warningEffect?.SetActive(false);
    }

    private Vector3 Origin => thisTransform.Position + (moveDirection == 1 ? laneStart : laneEnd);
    private Vector3 Destination => thisTransform.Position + (moveDirection == 1 ? laneEnd : laneStart);

    private void Face(Transform t)
    {
        var d = Destination - t.Position;
        d.Y = 0;
        // Skipped when the object is already at its destination, as a zero vector has no direction
        // to look in.
        if (d.LengthSquared() > 1e-6f) t.Rotation = Rot.LookRotation(d);
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        var destination = Destination;
        for (int i = 0; i < movingObjectsList.Count; i++)
        {
            var obj = movingObjectsList[i];
            if (!obj.Exists()) continue;
            if (moveDelayCount > 0)
            {
                if (obj.ActiveSelf) obj.SetActive(false);
                // With a delay of 5 and warningTime 2, the warning comes on once less than 2 is
                // left.
                if (warningEffect != null && moveDelayCount < warningTime && !warningEffect.ActiveSelf) warningEffect.SetActive(true);
                moveDelayCount -= dt;
                continue;
            }
            if (!obj.ActiveSelf) obj.SetActive(true);
            if (warningEffect != null && warningEffect.ActiveSelf) warningEffect.SetActive(false);
            var t = obj.Transform;
            // The object keeps its own height, so only X and Z decide when it has arrived.
            var to = new Vector3(destination.X, t.Position.Y, destination.Z);
            var next = Vec.MoveTowards(t.Position, to, moveSpeed.X * dt);
            t.Position = next;
            if (Vector3.DistanceSquared(next, to) < 1e-6f)
            {
                var origin = Origin;
                t.Position = new Vector3(origin.X, t.Position.Y, origin.Z);
                Face(t);
                // Restarts the lane's shared countdown; with moveDelay at 0 the object simply runs
                // again.
                moveDelayCount = moveDelay;
            }
        }
    }
}

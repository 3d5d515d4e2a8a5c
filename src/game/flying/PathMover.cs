/*
 * Carries its object around Points, heading for index next and wrapping from the last point to the
 * first; Awake stores the starting position and index that Rewind restores.
 */
using System.Numerics;
using Host;

namespace Game.Flying;

/// <summary>Moves an object along a closed chain of points at a steady speed (the race's pace-setter for the rivals).</summary>
public sealed class PathMover : Behaviour
{
    public Vector3[] Points = [];
    public float Speed = 30f;
    public int next = 1;

    private Vector3 _start;
    private int _startNext;

    protected override void Awake()
    {
        _start = Transform.Position;
        _startNext = next;
    }

    public void Rewind()
    {
        Transform.Position = _start;
        next = _startNext;
    }

    protected override void Update()
    {
        if (Points.Length < 2) return;
        float step = Speed * Time.Delta;
        // Distance left over at a point goes into the next leg: a step of 3 with the point 2 away
        // snaps to it and moves 1 further.
        while (step > 0f)
        {
            var p = Transform.Position;
            var to = Points[next] - p;
            float d = to.Length();
            if (d <= step)
            {
                Transform.Position = Points[next];
                next = (next + 1) % Points.Length;
                step -= d;
                // Coinciding points take almost nothing off step, so without this exit they could
                // keep the loop running forever.
                if (d < 1e-4f) break;
            }
            else
            {
                Transform.Position = p + to / d * step;
                step = 0f;
            }
        }
    }
}

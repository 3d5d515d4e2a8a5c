using Host;

namespace Game.Outdoor.Traffic;

/// <summary>
/// Lines up a second set of props with a first: once, every child of <see cref="Parent2"/> takes the position,
/// rotation and scale of <see cref="Parent"/>'s child at the same index. Lists of different lengths pair up to the
/// shorter one.
/// </summary>
public sealed class LodSet : Behaviour
{
    public Transform? Parent, Parent2;
    public List<Transform> Props = new();
    public List<Transform> Props2 = new();
    public bool CanSet = true;

    protected override void Update()
    {
        if (Parent2 == null)
        {
            Log.Info("Child Count == " + (Parent?.ChildCount ?? 0));
            return;
        }
        if (!CanSet || Props.Count > 0 || Parent == null) return;
        for (int i = 0; i < Parent.ChildCount; i++) Props.Add(Parent.GetChild(i));
        for (int i = 0; i < Parent2.ChildCount; i++) Props2.Add(Parent2.GetChild(i));
        int n = Math.Min(Props.Count, Props2.Count);
        for (int i = 0; i < n; i++)
        {
            Props2[i].Position = Props[i].Position;
            Props2[i].Rotation = Props[i].Rotation;
            Props2[i].LocalScale = Props[i].LocalScale;
        }
    }
}

/*
 * Checks what cloning an object tree copies and what it shares. References to objects inside the
 * tree must lead to their counterparts in the copy, while references to outside objects stay as
 * they are. Link and Wardrobe hold such references directly, in collections and inside
 * serializable records. Templates made by CreateTemplate serve as dormant sources, which get no
 * hooks and cannot be found by name, while their clones live normally.
 */
namespace Host.Tests.Core;

public class InstantiateTests
{
    private sealed class Link : Behaviour
    {
        public GameObject? Target;
        public Transform? Part;
        public Link? Peer;
        public GameObject? Outside;
        public List<GameObject> Parts = new();
        public GameObject[] Array = [];
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Clone_is_named_with_clone_suffix_and_its_inner_references_point_into_the_copy()
    {
        using var host = Hosts.New();
        var outside = new GameObject("World");
        var template = GameObject.CreateTemplate("Pet");
        var head = new GameObject("Head");
        head.Transform.SetParent(template.Transform, false);
        var link = template.AddComponent<Link>();
        var headLink = head.AddComponent<Link>();
        link.Target = head; link.Part = head.Transform; link.Peer = headLink; link.Outside = outside;
        // The array mixes an inner and an outer object, so redirection has to be decided for each
        // element: [head, outside] becomes [copyHead, outside].
        link.Parts.Add(head); link.Array = [head, outside];

        var copy = EngineObject.Instantiate(template);
        var c = copy.GetComponent<Link>()!;
        var copyHead = copy.Transform.Find("Head")!.GameObject;

        Assert.Equal("Pet(Clone)", copy.Name);
        Assert.Equal("Head", copyHead.Name);
        Assert.Same(copyHead, c.Target);
        Assert.Same(copyHead.Transform, c.Part);
        Assert.Same(copyHead.GetComponent<Link>(), c.Peer);
        Assert.Same(outside, c.Outside);
        Assert.Equal([copyHead], c.Parts);
        // With a shared list, adding a part to one clone would change the template and its other
        // clones.
        Assert.NotSame(link.Parts, c.Parts);
        Assert.Equal([copyHead, outside], c.Array);
        Assert.Same(head, link.Target); // the template is untouched
        Assert.Equal(1, c.Awakes);
        // Adding the component to a template must not wake it; only the clone's Awake runs.
        Assert.Equal(0, link.Awakes);
    }

    [Fact]
    public void Templates_and_their_children_are_found_by_no_search_and_get_no_hooks()
    {
        using var host = Hosts.New();
        var template = GameObject.CreateTemplate("Coin");
        var j = new Journal();
        var child = j.Add<Recorder>("Shine");
        child.Transform.SetParent(template.Transform, false);
        // The child was live until it was parented to the template, so anything noted up to then
        // is discarded.
        j.Lines.Clear();
        host.Step(2);
        Assert.Null(GameObject.Find("Coin"));
        Assert.Null(GameObject.Find("Shine"));
        Assert.Empty(j.Lines);
        var copy = EngineObject.Instantiate(template);
        host.Step();
        // Template and copy both have a child of this name, and the search must return the copy's.
        Assert.Same(copy.Transform.Find("Shine")!.GameObject, GameObject.Find("Shine"));
    }

    [Fact]
    public void Instantiating_a_live_object_copies_its_position_and_parent()
    {
        using var host = Hosts.New();
        var parent = new GameObject("Parent");
        var src = new GameObject("Ball");
        src.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        // Position and parent come from the arguments here, not from the source, which must stay
        // at (1, 2, 3).
        var copy = EngineObject.Instantiate(src, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), src.Transform.Position);
    }

    /// <summary>
    /// A plain class rather than an engine object, so the cloner has to copy its instances and
    /// redirect the references inside them.
    /// </summary>
    [Serializable]
    private sealed class Garment
    {
        public GameObject? Obj;
        public List<GameObject> Objs = new();
        public string Name = "";
    }

    private sealed class Wardrobe : Behaviour
    {
        public List<Garment> Garments = new();
        public Garment? Worn;
        public List<string> Names = new();
    }

    [Fact]
    public void Serializable_records_are_copied_with_the_clone_and_point_into_the_copy()
    {
        using var host = Hosts.New();
        var outside = new GameObject("Shop");
        var template = GameObject.CreateTemplate("Pet");
        var hat = new GameObject("Hat");
        hat.Transform.SetParent(template.Transform, false);
        var w = template.AddComponent<Wardrobe>();
        var g = new Garment { Obj = hat, Name = "hat" };
        g.Objs.Add(hat);
        g.Objs.Add(outside);
        w.Garments.Add(g);
        // Puts the same record in a second field. Keeping that identity requires the cloner to
        // remember records it has already copied; copying field by field would yield two.
        w.Worn = g;
        w.Names.Add("x");

        var copy = EngineObject.Instantiate(template);
        var cw = copy.GetComponent<Wardrobe>()!;
        var copyHat = copy.Transform.Find("Hat")!.GameObject;
        // The clone needs its own record, or a change to its garment would also change the
        // template's.
        Assert.NotSame(g, cw.Garments[0]);
        Assert.Same(copyHat, cw.Garments[0].Obj);
        Assert.Equal([copyHat, outside], cw.Garments[0].Objs);
        Assert.Equal("hat", cw.Garments[0].Name);
        // one record reached twice stays one record
        Assert.Same(cw.Garments[0], cw.Worn);
        // the template keeps its own
        Assert.Same(hat, g.Obj);
        Assert.Equal(["x"], cw.Names);
    }
}

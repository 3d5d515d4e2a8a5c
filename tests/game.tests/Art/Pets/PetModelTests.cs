/*
 * Builds pet models in a headless host and checks their structure, looks and sharing of resources.
 * Each test makes its own host through NewHost, which registers the art before any pet is built.
 * The tests then walk the built object tree: some look up bones and colliders, others collect
 * renderer names, bounds and colours to compare one model with another. Loops over many models
 * destroy most pets as they go, after copying out what the later comparison needs.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Anim;
using Game.Art.Pets;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Art.Pets;

public class PetModelTests
{
    /// <summary>
    /// One case per kind, so that a failure in the theory points to the kind that caused it.
    /// </summary>
    public static TheoryData<PlayerType> AllKinds()
    {
        var d = new TheoryData<PlayerType>();
        for (int k = 0; k < PetModels.KindCount; k++) d.Add((PlayerType)k);
        return d;
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        ArtResources.Register(host.Engine);
        return host;
    }

    private static int Triangles(GameObject pet)
    {
        int n = 0;
        // A renderer without a mesh to draw adds nothing to the sum.
        foreach (var r in pet.GetComponentsInChildren<MeshRenderer>())
            n += r.DrawMesh?.TriangleCount ?? 0;
        return n;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_carries_what_the_pet_controller_needs(PlayerType kind)
    {
        using var host = NewHost();
        // Each individual is checked, not just the first, because individuals of one kind can have
        // different parts.
        for (int ind = 0; ind < PetModels.IndividualCount(kind); ind++)
        {
            var pet = PetModels.Build(kind, ind);
            int layer = Layers.NameToLayer("PlayerAni");
            // A negative number would mean that the layer name is unknown, and the comparison in
            // the loop below would then prove nothing.
            Assert.True(layer >= 0);
            foreach (var name in PetModels.ColliderNames)
            {
                var c = pet.Transform.FindDeep(name);
                Assert.True(c != null, $"{pet.Name}: no collider object '{name}'");
                Assert.Equal(layer, c!.GameObject.Layer);
                Assert.NotNull(c.GameObject.GetComponent<Collider>());
            }
            // nothing else of the model is on the touch layer, so a ray against it hits only touch parts
            Assert.All(pet.GetComponentsInChildren<Collider>(), c => Assert.Contains(c.GameObject.Name, PetModels.ColliderNames));

            var model = pet.GetComponent<PetModel>()!;
            var target = pet.Transform.Find("CameraTarget");
            Assert.NotNull(target);
            // The model must refer to the very object in the tree, not to another one that happens
            // to bear the same name.
            Assert.Same(target, model.CameraTarget);
            var head = pet.Transform.Find(PetBones.Head)!;
            // The camera target has to sit within 0.15 of the head's height, so it must move along
            // with heads of different heights.
            Assert.InRange(target!.Position.Y, head.Position.Y - 0.15f, head.Position.Y + 0.15f);

            Assert.NotNull(pet.GetComponent<AudioSource>());
            Assert.False(pet.GetComponent<AudioSource>()!.PlayOnAwake);
            Assert.NotNull(pet.GetComponent<BlobShadow>());
            Assert.Same(PetAnimators.PlayerAnimator, pet.GetComponent<Animator>()!.RuntimeAnimatorController);
            Assert.True(model.BlendShapes.BlendShapeCount >= 5);
            Assert.Equal("EyeClose", model.BlendShapes.GetBlendShapeName(PetModels.ShapeEyeClose));
            foreach (var path in PetBones.All)
                Assert.True(pet.Transform.Find(path) != null, $"{pet.Name}: no bone {path}");
            // The lower bound catches a model that lost most of its parts, the upper one a model
            // that has become too heavy to draw.
            Assert.InRange(Triangles(pet), 500, 6000);
            // Removes this pet before the next individual is built, so the loop holds only one at
            // a time.
            EngineObject.DestroyImmediate(pet);
        }
        host.Step(2);
        // every clip found every bone it animates
        Assert.False(host.Log.Contains("no child at path"), string.Join("\n", host.Log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void Koala_eyelid_closes_through_shape_four()
    {
        using var host = NewHost();
        var pet = PetModels.Build(PlayerType.Koala);
        var skin = pet.GetComponent<PetModel>()!.BlendShapes;
        var lids = pet.Transform.Find(PetBones.Lids)!;
        float open = lids.LocalScale.Y;
        // No frame is stepped between setting the weight and reading the scale, so the weight has
        // to act at once.
        skin.SetBlendShapeWeight(PetModels.ShapeEyeClose, 100f);
        Assert.Equal(1f, lids.LocalScale.Y, 3);
        skin.SetBlendShapeWeight(PetModels.ShapeEyeClose, 0f);
        Assert.Equal(open, lids.LocalScale.Y, 3);
        // An open lid is squashed to less than a twentieth of its closed height; without this
        // check the test would pass even if the weight changed nothing.
        Assert.True(open < 0.05f);
    }

    [Fact]
    public void Kinds_are_tell_apart_by_shape_colour_and_parts()
    {
        using var host = NewHost();
        var signatures = new List<string>();
        var parts = new Dictionary<PlayerType, HashSet<string>>();
        for (int k = 0; k < PetModels.KindCount; k++)
        {
            var pet = PetModels.Build((PlayerType)k);
            var b = Game.Scenes.GameScene.PetBounds(pet);
            // A set keeps each name once, so two models that differ only in how many copies of a
            // part they have give the same names.
            var names = pet.GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name).ToHashSet();
            parts[(PlayerType)k] = names;
            var colour = pet.GetComponent<PetModel>()!.MainColor;
            // Size and colour are rounded to one decimal, so small differences do not count:
            // widths of 0.52 and 0.54 both read 0.5. Names are sorted because a set has no order
            // to rely on. Two kinds clash only if everything in the text agrees.
            signatures.Add($"{b.Size.X:0.0}/{b.Size.Y:0.0}/{b.Size.Z:0.0}/{colour.R:0.0}{colour.G:0.0}{colour.B:0.0}/{string.Join(",", names.Order())}");
            EngineObject.DestroyImmediate(pet);
        }
        Assert.Equal(PetModels.KindCount, signatures.Distinct().Count());

        // the parts that make each kind recognisable
        Assert.Contains("m_mane", parts[PlayerType.Lion]);
        Assert.DoesNotContain("m_mane", parts[PlayerType.Husky]);
        Assert.Contains("m_trunk", parts[PlayerType.Elephant]);
        Assert.Contains("m_tusk", parts[PlayerType.Elephant]);
        Assert.Contains("m_beak", parts[PlayerType.Eagle]);
        Assert.Contains("m_wing", parts[PlayerType.Eagle]);
        Assert.Contains("m_beak", parts[PlayerType.Penguin]);
        Assert.Contains("m_flipper", parts[PlayerType.Penguin]);
        Assert.Contains("m_antler", parts[PlayerType.Deer]);
        Assert.Contains("m_horn", parts[PlayerType.Goat]);
        Assert.Contains("m_beard", parts[PlayerType.Goat]);
        Assert.Contains("m_horn", parts[PlayerType.Bull]);
        Assert.Contains("m_ring", parts[PlayerType.Bull]);
        Assert.Contains("m_stripe", parts[PlayerType.Tiger]);
        Assert.Contains("m_mask", parts[PlayerType.Raccoon]);
        Assert.Contains("m_patch", parts[PlayerType.Panda]);
        Assert.Contains("m_hair", parts[PlayerType.Kids]);
        Assert.Contains("m_hoof", parts[PlayerType.Horse]);
        Assert.Contains("m_whisker", parts[PlayerType.Cat]);
        // These three have no muzzle part, which separates them from the kinds with a snout.
        foreach (var k in new[] { PlayerType.Eagle, PlayerType.Penguin, PlayerType.Kids })
            Assert.DoesNotContain("m_muzzle", parts[k]);
    }

    [Fact]
    public void The_cute_monkey_is_a_furry_monkey_not_a_dressed_child()
    {
        using var host = NewHost();
        // The variant name yields both a kind and an individual; individual 0 of that same kind is
        // built below as the child to compare with.
        var (kind, individual) = PetKinds.ForVariant("cute-monkey");
        HashSet<string> Parts(GameObject pet) => pet.GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name).ToHashSet();
        // Finds the height of the lowest hand under the torso. Min throws on an empty sequence, so
        // a model without any m_hand fails here instead of giving a false figure.
        float ArmDrop(GameObject pet) => pet.Transform.Find(PetBones.Torso)!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GameObject.Name == "m_hand").Min(r => r.Bounds.Center.Y);
        var monkey = PetModels.Build(kind, individual);
        var child = PetModels.Build(kind, 0);

        var parts = Parts(monkey);
        foreach (var part in new[] { "m_faceMask", "m_muzzle", "m_earIn", "m_tail", "m_belly" }) Assert.Contains(part, parts);
        foreach (var clothing in new[] { "m_collar", "m_belt", "m_shoe", "m_hair", "m_fringe" }) Assert.DoesNotContain(clothing, parts);
        // Shows that the collar is a part the child really has, so its absence on the monkey means
        // something.
        Assert.Contains("m_collar", Parts(child));
        // long arms: the hands hang lower against the body than a child's do, though the monkey is smaller
        float monkeyDrop = ArmDrop(monkey) / Game.Scenes.GameScene.PetBounds(monkey).Size.Y;
        float childDrop = ArmDrop(child) / Game.Scenes.GameScene.PetBounds(child).Size.Y;
        // Both heights are fractions of the model's own height, which takes the size difference
        // out. Hands at 0.20 on a monkey 0.80 high give 0.25, and a child at 0.35 would pass, as
        // 0.25 is below 0.30.
        Assert.True(monkeyDrop < childDrop - 0.05f, $"hands at {monkeyDrop:0.00} vs {childDrop:0.00} of the height");
    }

    [Fact]
    public void Individuals_of_a_kind_differ_and_wrap_around()
    {
        using var host = NewHost();
        for (var k = (PlayerType)0; (int)k < PetModels.KindCount; k++)
        {
            int n = PetModels.IndividualCount(k);
            Assert.InRange(n, 3, 6);
            var looks = Enumerable.Range(0, n).Select(i =>
            {
                var pet = PetModels.Build(k, i);
                var m = pet.GetComponent<PetModel>()!;
                // The key is copied out before the pet is destroyed. Two individuals count as
                // different if colour, scale or look name differs.
                var key = (m.MainColor, pet.Transform.LocalScale.X, m.LookName);
                Assert.Equal(i, m.Individual);
                EngineObject.DestroyImmediate(pet);
                return key;
            }).ToList();
            Assert.Equal(n, looks.Distinct().Count());
            // Asking for n + 1 tells wrapping from falling back to the first: with four
            // individuals, 5 wraps to 1, whereas a fallback would give 0.
            var wrapped = PetModels.Build(k, n + 1).GetComponent<PetModel>()!;
            Assert.Equal(1, wrapped.Individual);
        }
        // Unlike the individual number, a kind outside the range is refused and not wrapped.
        Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.Build((PlayerType)22));
        Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.Build((PlayerType)(-1)));
    }

    [Fact]
    public void Pets_share_meshes_and_materials_within_a_model()
    {
        using var host = NewHost();
        var a = PetModels.Build(PlayerType.Cat);
        var b = PetModels.Build(PlayerType.Lion);
        // Counts the distinct meshes of both animals together, so the limit holds only if cat and
        // lion draw on largely the same few.
        var meshes = a.GetComponentsInChildren<MeshFilter>().Concat(b.GetComponentsInChildren<MeshFilter>()).Select(f => f.SharedMesh).Distinct().Count();
        Assert.InRange(meshes, 1, 8);
        // coat kinds draw per-colour copies of the shared meshes, themselves shared by every model of the kind
        var h1 = PetModels.Build(PlayerType.Husky, 0).GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).ToHashSet();
        var h2 = PetModels.Build(PlayerType.Husky, 2).GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).ToHashSet();
        // The first argument is the allowed superset: the second husky may use fewer meshes than
        // the first, but none that the first lacks.
        Assert.Subset(h1, h2);
        var filters = a.GetComponentsInChildren<MeshRenderer>();
        // With 40 renderers, at most 19 different materials may be in use.
        Assert.True(filters.Select(r => r.SharedMaterial).Distinct().Count() < filters.Length / 2);
    }
}

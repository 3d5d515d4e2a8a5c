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

namespace Game.Tests.Art.Pets;

public class PetModelTests
{
    public static TheoryData<int> AllKinds()
    {
        var d = new TheoryData<int>();
        for (int k = 0; k < PetModels.KindCount; k++) d.Add(k);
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
        foreach (var r in pet.GetComponentsInChildren<MeshRenderer>())
            n += r.DrawMesh?.TriangleCount ?? 0;
        return n;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void EveryKindCarriesWhatThePetControllerNeeds(int kind)
    {
        using var host = NewHost();
        for (int ind = 0; ind < PetModels.IndividualCount(kind); ind++)
        {
            var pet = PetModels.Build(kind, ind);
            int layer = Layers.NameToLayer("PlayerAni");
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
            Assert.Same(target, model.CameraTarget);
            var head = pet.Transform.Find(PetBones.Head)!;
            Assert.InRange(target!.Position.Y, head.Position.Y - 0.15f, head.Position.Y + 0.15f);

            Assert.NotNull(pet.GetComponent<AudioSource>());
            Assert.False(pet.GetComponent<AudioSource>()!.PlayOnAwake);
            Assert.NotNull(pet.GetComponent<BlobShadow>());
            Assert.Same(PetAnimators.PlayerAnimator, pet.GetComponent<Animator>()!.RuntimeAnimatorController);
            Assert.True(model.BlendShapes.BlendShapeCount >= 5);
            Assert.Equal("EyeClose", model.BlendShapes.GetBlendShapeName(PetModels.ShapeEyeClose));
            foreach (var path in PetBones.All)
                Assert.True(pet.Transform.Find(path) != null, $"{pet.Name}: no bone {path}");
            Assert.InRange(Triangles(pet), 500, 6000);
            EngineObject.DestroyImmediate(pet);
        }
        host.Step(2);
        // every clip found every bone it animates
        Assert.False(host.Log.Contains("no child at path"), string.Join("\n", host.Log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void KoalaEyelidClosesThroughShapeFour()
    {
        using var host = NewHost();
        var pet = PetModels.Build(PetKinds.Koala);
        var skin = pet.GetComponent<PetModel>()!.BlendShapes;
        var lids = pet.Transform.Find(PetBones.Lids)!;
        float open = lids.LocalScale.Y;
        skin.SetBlendShapeWeight(PetModels.ShapeEyeClose, 100f);
        Assert.Equal(1f, lids.LocalScale.Y, 3);
        skin.SetBlendShapeWeight(PetModels.ShapeEyeClose, 0f);
        Assert.Equal(open, lids.LocalScale.Y, 3);
        Assert.True(open < 0.05f);
    }

    [Fact]
    public void KindsAreTellApartByShapeColourAndParts()
    {
        using var host = NewHost();
        var signatures = new List<string>();
        var parts = new Dictionary<int, HashSet<string>>();
        for (int k = 0; k < PetModels.KindCount; k++)
        {
            var pet = PetModels.Build(k);
            var b = Game.Scenes.GameScene.PetBounds(pet);
            var names = pet.GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name).ToHashSet();
            parts[k] = names;
            var colour = pet.GetComponent<PetModel>()!.MainColor;
            signatures.Add($"{b.Size.X:0.0}/{b.Size.Y:0.0}/{b.Size.Z:0.0}/{colour.R:0.0}{colour.G:0.0}{colour.B:0.0}/{string.Join(",", names.Order())}");
            EngineObject.DestroyImmediate(pet);
        }
        Assert.Equal(PetModels.KindCount, signatures.Distinct().Count());

        // the parts that make each kind recognisable
        Assert.Contains("m_mane", parts[PetKinds.Lion]);
        Assert.DoesNotContain("m_mane", parts[PetKinds.Husky]);
        Assert.Contains("m_trunk", parts[PetKinds.Elephant]);
        Assert.Contains("m_tusk", parts[PetKinds.Elephant]);
        Assert.Contains("m_beak", parts[PetKinds.Eagle]);
        Assert.Contains("m_wing", parts[PetKinds.Eagle]);
        Assert.Contains("m_beak", parts[PetKinds.Penguin]);
        Assert.Contains("m_flipper", parts[PetKinds.Penguin]);
        Assert.Contains("m_antler", parts[PetKinds.Deer]);
        Assert.Contains("m_horn", parts[PetKinds.Goat]);
        Assert.Contains("m_beard", parts[PetKinds.Goat]);
        Assert.Contains("m_horn", parts[PetKinds.Bull]);
        Assert.Contains("m_ring", parts[PetKinds.Bull]);
        Assert.Contains("m_stripe", parts[PetKinds.Tiger]);
        Assert.Contains("m_mask", parts[PetKinds.Raccoon]);
        Assert.Contains("m_patch", parts[PetKinds.Panda]);
        Assert.Contains("m_hair", parts[PetKinds.Kids]);
        Assert.Contains("m_hoof", parts[PetKinds.Horse]);
        Assert.Contains("m_whisker", parts[PetKinds.Cat]);
        foreach (int k in new[] { PetKinds.Eagle, PetKinds.Penguin, PetKinds.Kids })
            Assert.DoesNotContain("m_muzzle", parts[k]);
    }

    [Fact]
    public void IndividualsOfAKindDifferAndWrapAround()
    {
        using var host = NewHost();
        for (int k = 0; k < PetModels.KindCount; k++)
        {
            int n = PetModels.IndividualCount(k);
            Assert.InRange(n, 3, 6);
            var looks = Enumerable.Range(0, n).Select(i =>
            {
                var pet = PetModels.Build(k, i);
                var m = pet.GetComponent<PetModel>()!;
                var key = (m.MainColor, pet.Transform.LocalScale.X, m.LookName);
                Assert.Equal(i, m.Individual);
                EngineObject.DestroyImmediate(pet);
                return key;
            }).ToList();
            Assert.Equal(n, looks.Distinct().Count());
            var wrapped = PetModels.Build(k, n + 1).GetComponent<PetModel>()!;
            Assert.Equal(1, wrapped.Individual);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.Build(22));
        Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.Build(-1));
    }

    [Fact]
    public void PetsShareMeshesAndMaterialsWithinAModel()
    {
        using var host = NewHost();
        var a = PetModels.Build(PetKinds.Cat);
        var b = PetModels.Build(PetKinds.Lion);
        var meshes = a.GetComponentsInChildren<MeshFilter>().Concat(b.GetComponentsInChildren<MeshFilter>()).Select(f => f.SharedMesh).Distinct().Count();
        Assert.InRange(meshes, 1, 8);
        // coat kinds draw per-colour copies of the shared meshes, themselves shared by every model of the kind
        var h1 = PetModels.Build(PetKinds.Husky, 0).GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).ToHashSet();
        var h2 = PetModels.Build(PetKinds.Husky, 2).GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).ToHashSet();
        Assert.Subset(h1, h2);
        var filters = a.GetComponentsInChildren<MeshRenderer>();
        Assert.True(filters.Select(r => r.SharedMaterial).Distinct().Count() < filters.Length / 2);
    }
}

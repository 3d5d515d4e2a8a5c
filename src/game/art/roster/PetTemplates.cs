using System.Globalization;
using Game.Art.Pets;
using Game.Home;
using Game.Pets;
using Host;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Art.Roster;

/// <summary>
/// The build's pets as resources. Pet n of a build is the kind's individual first + n. Registered per number: the
/// home template (named after the kind, "Kid" for children, "Animal" for kinds without a name of their own), the
/// coat materials of the husky ("Husky"), wolf ("lang_") and horse ("Horse", "HorseHair"), the outdoor template
/// "OutDoor/Animal", the picture "Cat_" (cat builds), and "OutDoor/Hyena". A number beyond the roster stays
/// unregistered, so loading it is null with the engine's warning.
/// </summary>
public static class PetTemplates
{
    public const string OutDoorPrefix = "OutDoor/Animal", HyenaPath = "OutDoor/Hyena";
    /// <summary>Layer and tag of the pet outdoors.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Work the outdoor scenes add to every outdoor template (movement and the like), run on the template as it is built.</summary>
    public static event Action<GameObject, PlayerType, int>? OutdoorExtras;

    static PetTemplates() => ProcessStatics.Register(static () => OutdoorExtras = null);

    /// <summary>The home template's name for a kind, or null for the kinds whose scene pet is recoloured instead.</summary>
    public static string? HomeTemplateName(PlayerType kind) => kind switch
    {
        PlayerType.Husky or PlayerType.Wolf or PlayerType.Horse => null,
        PlayerType.RealDog => "Dog",
        PlayerType.BigCats => "BigCats",
        PlayerType.Rabbits => "Rabbits",
        PlayerType.Lion => "Lion",
        PlayerType.Tiger => "Tiger",
        PlayerType.Cat => "Cat",
        PlayerType.Goat => "Goat",
        PlayerType.Fox => "Fox",
        PlayerType.Kids => "Kid",
        _ => "Animal",
    };

    /// <summary>How many pets the build offers: the kind's individuals from its first one on.</summary>
    public static int RosterSize(PlayerType kind, int first) => Math.Max(0, RosterLooks.Count(kind) - first);

    /// <summary>Save prefix of pet n's wardrobe (the same at home, outdoors and in the dressing scene).</summary>
    public static string SavePrefix(int n) => "Pet" + n.ToString(CultureInfo.InvariantCulture) + "_";

    /// <summary>Registers the build's pets (once per engine; later calls add nothing).</summary>
    public static void Register(Engine engine, PlayerType kind, int first)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var r = engine.Resources;
        if (!r.Contains(HyenaPath)) r.Register(HyenaPath, BuildHyena);
        string? home = HomeTemplateName((PlayerType)kind);
        int count = RosterSize(kind, first);
        for (int n = 0; n < count; n++)
        {
            string num = n.ToString(CultureInfo.InvariantCulture);
            int individual = first + n, pet = n;
            if (r.Contains(OutDoorPrefix + num)) continue;
            r.Register(OutDoorPrefix + num, () => Named(Build(kind, individual, pet, outdoor: true), "Animal" + num));
            if (home != null) r.Register(home + num, () => Named(Build(kind, individual, pet, outdoor: false), home + num));
            var look = RosterLooks.Look(kind, individual)!;
            var coats = PetModels.Coats(kind, look);
            switch ((PlayerType)kind)
            {
                case PlayerType.Husky: r.Register("Husky" + num, () => CoatPalette.Material("Husky" + num, coats[0].Palette)); break;
                case PlayerType.Wolf: r.Register("lang_" + num, () => CoatPalette.Material("lang_" + num, coats[0].Palette)); break;
                case PlayerType.Horse:
                    r.Register("Horse" + num, () => CoatPalette.Material("Horse" + num, coats[0].Palette));
                    r.Register("HorseHair" + num, () => CoatPalette.Material("HorseHair" + num, coats[1].Palette));
                    break;
            }
            if ((PlayerType)kind == PlayerType.Cat) r.Register("Cat_" + num, () => PetPicture.For(kind, individual)!);
        }
    }

    /// <summary>
    /// One pet template: the model, its wardrobe and <see cref="Swapper"/> (outfit applied on creation), and the
    /// home-scene logic (outdoor scene type outdoors, where the root is tagged "Player" on layer 20).
    /// </summary>
    public static GameObject Build(PlayerType kind, int individual, int petNumber, bool outdoor)
    {
        var look = RosterLooks.Look(kind, individual) ?? throw new ArgumentOutOfRangeException(nameof(individual));
        var go = PetModels.Build(kind, look, individual, template: true);
        var model = go.GetComponent<PetModel>()!;
        Dress(go, petNumber, isOutDoor: true);
        var sounds = PetSounds.ForKind(kind, individual);
        HomePet.Attach(go, (PlayerType)kind, outdoor ? SceneType.OutDoor : SceneType.LivingRoom, model.Voice, null,
            (Host.Audio.AudioClip[])sounds.TouchActions.Clone(), (Host.Audio.AudioClip[])sounds.BigActions.Clone(), model.BlendShapes);
        if (outdoor)
        {
            go.Tag = PlayerTag;
            go.Layer = Layers.Player;
            OutdoorExtras?.Invoke(go, kind, petNumber);
        }
        return go;
    }

    // a template is named after its resource, as its copies show
    private static GameObject Named(GameObject go, string name)
    {
        go.Name = name;
        return go;
    }

    /// <summary>Puts the wardrobe and its <see cref="Swapper"/> on a model (templates and scene pets alike).</summary>
    public static Swapper Dress(GameObject pet, int petNumber, bool isOutDoor)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var s = pet.AddComponent<Swapper>();
        s.IsOutDoor = isOutDoor;
        s.SavePath = SavePrefix(petNumber);
        s.Cloths = Garments.Dress(pet);
        s.PlayerAni = pet.GetComponent<Host.Animation.Animator>();
        return s;
    }

    /// <summary>A spotted hyena for the lion build's outdoors: a sloping canine with a dark muzzle and spots.</summary>
    private static GameObject BuildHyena()
    {
        var look = new PetLook("Hyena", Color.Hex("#B89A6A"), Color.Hex("#D8C39A"), Color.Hex("#3A2E22"), Iris: Color.Hex("#6A4A20"),
            Add: PetFeature.Spots, Remove: PetFeature.ChestPatch, LegScale: 1.05f);
        var go = PetModels.Build(PlayerType.Wolf, look, 0, template: true);
        go.Name = "Hyena";
        return go;
    }
}

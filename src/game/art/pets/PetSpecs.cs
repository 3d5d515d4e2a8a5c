/*
 * Holds the fixed data that says what each pet kind looks like: its stance, proportions, ear and
 * tail shapes, markings and colour variants. PetSpecs.Get turns a pet-kind number into one PetSpec
 * from a table built once when the class initialises, and the spec's Looks array then offers the
 * individual skins of that kind. A PetSpec carries what all skins of the kind share, while a
 * PetLook gives colours, size factors and feature flags to add to or take from the kind's own set.
 * Nothing here creates meshes or materials, so there are no caches to reset through
 * ProcessStatics. Callers receive the table's own objects, not copies, and should treat them as
 * read-only.
 */
using Host;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Pets;

/// <summary>How a pet stands: on four legs, upright sitting or standing, or as a bird.</summary>
public enum BodyPlan { Quadruped, Sitter, Biped, Bird, Penguin }

/// <summary>
/// The ear shape is chosen per kind, and a PetLook has no field to change it. A skin that needs
/// other ears has to go through a feature flag, as the Monkey look does in the Kids kind, whose
/// ears are Human. None is the zero value, but a PetSpec that says nothing gets Pointy.
/// </summary>
public enum EarKind { None, Pointy, Floppy, Round, Long, Leaf, Elephant, Human }

/// <summary>
/// Like the ears, the tail shape belongs to the kind and not to the look, so every Fox look has
/// BushyDown and differs only through colours, sizes and flags. A spec that names no tail gets
/// Bushy, so a tailless kind must say None outright.
/// </summary>
public enum TailKind { None, Bushy, BushyDown, Thin, Tuft, Puff, Hair, Ringed, Squirrel, Stub, Fan }

/// <summary>
/// Each member owns one bit, so sets join with | and a new member needs the next unused bit, 1
/// &lt;&lt; 24. A look's Add and Remove edit the kind's set: Deer has Antlers 16, ChestPatch 2048
/// and Hooves 32768, together 34832; Fawn adds Spots 128 and removes Antlers 16, which leaves
/// 34944. No look in the table names one flag in both Add and Remove, so the order of the two steps
/// does not matter for these entries.
/// </summary>
[Flags]
public enum PetFeature
{
    /// <summary>
    /// The default of both Add and Remove, meaning the look keeps the kind's set as it is. It has
    /// no bit, so HasFlag(None) is true for any value; compare with == to ask whether a set is
    /// empty.
    /// </summary>
    None = 0,
    /// <summary>
    /// Set for the Lion kind and removed by its Cub look. The horse's mane has a separate bit, so
    /// the two can be switched independently.
    /// </summary>
    Mane = 1 << 0,
    HorseMane = 1 << 1,
    /// <summary>
    /// Horns have one bit per shape, not a shared flag plus a shape, so a look swaps horns by
    /// removing one bit and adding another. The Kid look removes only Beard and therefore keeps
    /// these.
    /// </summary>
    GoatHorns = 1 << 2,
    BullHorns = 1 << 3,
    /// <summary>
    /// Part of the Deer kind, so Stag and Reindeer have antlers without saying so; only Fawn has to
    /// remove them.
    /// </summary>
    Antlers = 1 << 4,
    Trunk = 1 << 5,
    /// <summary>
    /// Given to the whole Tiger kind, but in the Cat kind only to the Ginger and Grey looks, which
    /// add it themselves.
    /// </summary>
    Stripes = 1 << 6,
    /// <summary>
    /// No kind sets this itself; it comes in only through a look's Add, as for Dalmatian, Leopard,
    /// Holstein and Fawn. A new look of those kinds is therefore plain unless it asks for spots.
    /// </summary>
    Spots = 1 << 7,
    /// <summary>
    /// Used by the Raccoon kind. Mask, EyePatches and FaceMask are three separate bits, and a look
    /// that trades one for another must remove the old one too, or it carries both.
    /// </summary>
    Mask = 1 << 8,
    /// <summary>
    /// Set for the Panda kind. Its Red look shows the full swap: Remove takes this bit out and Add
    /// puts FaceMask in.
    /// </summary>
    EyePatches = 1 << 9,
    FaceMask = 1 << 10,
    ChestPatch = 1 << 11,
    /// <summary>
    /// Shared by unlike body plans: the Goat kind has it from the start, and the upright Santa look
    /// adds it. Code that draws it has to work for both a four-legged and a Biped head.
    /// </summary>
    Beard = 1 << 12,
    NoseRing = 1 << 13,
    Whiskers = 1 << 14,
    Hooves = 1 << 15,
    /// <summary>
    /// Set for Eagle and Penguin, the two kinds without ears. Both also give Nose a yellow or
    /// orange colour in place of the dark default.
    /// </summary>
    Beak = 1 << 16,
    /// <summary>
    /// Head hair of the Kids kind, not to be confused with TailKind.Hair, which is the horse's
    /// tail. The Monkey look removes it.
    /// </summary>
    Hair = 1 << 17,
    Pigtails = 1 << 18,
    Gloves = 1 << 19,
    /// <summary>
    /// Comes from the kind for Fox, but from the look for Beagle, whose RealDog kind does not have
    /// it.
    /// </summary>
    TailTip = 1 << 20,
    Cheeks = 1 << 21,
    BigNose = 1 << 22,
    /// <summary>An upright body as a monkey: fur all over, a pale face mask and muzzle, wide round ears, long arms, a curled tail.</summary>
    Monkey = 1 << 23,
}

/// <summary>One individual pet's skin: colours, pattern switches and a size factor.</summary>
public sealed record PetLook(
    string Name,
    Color Main,
    Color Second,
    Color Accent,
    Color? Iris = null,
    Color? Legs = null,
    float Size = 1f,
    PetFeature Add = PetFeature.None,
    PetFeature Remove = PetFeature.None,
    float HeadScale = 1f,
    float LegScale = 1f);

/// <summary>The proportions and parts of one pet kind, in units where a dog stands about one unit tall.</summary>
public sealed record PetSpec
{
    /// <summary>
    /// A label only as far as the lookup goes: PetSpecs.Get finds a spec by its position in the
    /// table, so changing this text does not change which pet number returns it.
    /// </summary>
    public required string Kind { get; init; }
    /// <summary>
    /// Chooses the skeleton's stance, and with it which other defaults fit. The defaults below
    /// describe a four-legged animal, so an upright kind has to set its own body sizes as well as
    /// this.
    /// </summary>
    public BodyPlan Plan { get; init; } = BodyPlan.Quadruped;
    /// <summary>
    /// Size of the whole kind against the dog's 1. The table runs from 0.65 for Squirrel to 1.5 for
    /// Elephant; differences between individuals of one kind belong in PetLook.Size instead.
    /// </summary>
    public float Scale { get; init; } = 1f;
    /// <summary>
    /// In the table, four-legged kinds have BodyLen above BodyH (Husky 0.8 against 0.42) and
    /// upright kinds have it below (Penguin 0.44 against 0.72). An upright kind that left this at
    /// the default would get a dog's long trunk.
    /// </summary>
    public float BodyLen { get; init; } = 0.8f;
    public float BodyW { get; init; } = 0.42f;
    public float BodyH { get; init; } = 0.42f;
    /// <summary>
    /// Ranges from 0.06 for Penguin to 0.58 for Horse and Deer. Very short legs are allowed:
    /// PartKit.Limb never makes a capsule's half-height smaller than its radius, so a limb 0.06
    /// long with radius 0.06 gets max(0.03, 0.06) = 0.06 and becomes a ball.
    /// </summary>
    public float LegLen { get; init; } = 0.38f;
    /// <summary>
    /// A radius, not a width. The shared part meshes have unit diameter, so PartKit.Limb doubles
    /// the radius it receives: 0.07 gives a limb 0.14 across.
    /// </summary>
    public float LegR { get; init; } = 0.07f;
    /// <summary>
    /// Set only by some four-legged kinds, from 0.06 for Elephant to 0.36 for Horse; the upright
    /// kinds leave it and NeckTilt at their defaults. Changing this default therefore reaches every
    /// upright pet too.
    /// </summary>
    public float NeckLen { get; init; } = 0.2f;
    /// <summary>Degrees from vertical that the neck leans forward.</summary>
    public float NeckTilt { get; init; } = 35f;
    /// <summary>Neck radius as a share of the head size.</summary>
    public float NeckR { get; init; } = 0.3f;
    /// <summary>
    /// Also drives the neck's thickness, because NeckR is a share of it: the defaults give 0.3 ×
    /// 0.38 = 0.114, and Horse gives 0.5 × 0.33 = 0.165. Shrinking a head thins the neck unless
    /// NeckR is raised to match.
    /// </summary>
    public float HeadSize { get; init; } = 0.38f;
    /// <summary>Front-to-back stretch of the skull.</summary>
    public float HeadLen { get; init; } = 1f;
    /// <summary>
    /// Zero is a valid length and is what Kids uses, so code that divides by it or normalises along
    /// it must handle that case. Horse has the longest, 0.32.
    /// </summary>
    public float MuzzleLen { get; init; } = 0.22f;
    public float MuzzleW { get; init; } = 0.2f;
    /// <summary>
    /// An earless kind must write EarKind.None, as Eagle and Penguin do, because leaving the line
    /// out gives pointed ears.
    /// </summary>
    public EarKind Ears { get; init; } = EarKind.Pointy;
    /// <summary>
    /// A factor relative to the chosen ear shape, so values compare only within one shape: Koala's
    /// Round ears use 2.0 against Lion's 0.7, while Elephant's own shape stays at 1.
    /// </summary>
    public float EarSize { get; init; } = 1f;
    /// <summary>
    /// As with Ears, leaving this out does not mean no tail; Koala and Kids write TailKind.None to
    /// avoid the default.
    /// </summary>
    public TailKind Tail { get; init; } = TailKind.Bushy;
    public float TailLen { get; init; } = 1f;
    /// <summary>
    /// The set common to all looks of the kind, None if left out. Put a flag here when most looks
    /// need it and let the exceptions remove it; put it in a look's Add when it marks only that
    /// individual.
    /// </summary>
    public PetFeature Features { get; init; }
    /// <summary>
    /// One colour for the whole kind, since PetLook has no nose colour. The default is nearly
    /// black.
    /// </summary>
    public Color Nose { get; init; } = new(0.12f, 0.1f, 0.1f);
    /// <summary>Yaw of the idle spot in the home scene: upright pets face the camera, four-legged ones stand at an angle.</summary>
    public float Facing { get; init; } = 180f;
    /// <summary>
    /// At least three and at most six per kind in this table, so an index that is valid for one
    /// kind can be out of range for another. Look names repeat between kinds (Black occurs under
    /// Husky, Wolf and others), so a name identifies a skin only together with its kind. As an
    /// array, it is compared by reference in the record's equality and shared by a copy made using
    /// a with expression.
    /// </summary>
    public required PetLook[] Looks { get; init; }
}

/// <summary>The kit's table: one spec per pet kind, indexed by the pet-kind number (0 husky … 21 penguin).</summary>
public static class PetSpecs
{
    /// <summary>
    /// Must equal the number of entries in s_specs, because Get checks against this and not the
    /// array's length. Raised without a new entry, it lets Get run past the end with an
    /// IndexOutOfRangeException; left behind, it makes the added kind unreachable.
    /// </summary>
    public const int KindCount = 22;

    /// <summary>
    /// Keeps the table's lines short. It runs while the static fields initialise, so an exception
    /// thrown from here would surface as a TypeInitializationException at the first use of the
    /// table.
    /// </summary>
    private static Color C(string hex) => Color.Hex(hex);
    /// <summary>
    /// Slightly off-white, and inside this class the plain name means this and not Color.White. It
    /// differs from the C("#FFFFFF") some looks use, and because PartKit.Mat keys materials by
    /// colour, the two give two materials. This field and the two below must stay above s_specs:
    /// static fields initialise in textual order, and the table would otherwise read them before
    /// they are set.
    /// </summary>
    private static readonly Color White = C("#FAFAF7");
    /// <summary>
    /// A dark grey with a touch of blue, not pure black. Looks that spell out #222226 have an equal
    /// colour, so editing this value alone leaves those looks unchanged.
    /// </summary>
    private static readonly Color Black = C("#222226");
    /// <summary>
    /// Used for whole-kind noses (Rabbits, Cat) as well as for the Snow rabbit's accent, so a
    /// change here reaches all of them.
    /// </summary>
    private static readonly Color Pink = C("#F4A6B4");

    /// <summary>
    /// The cast to uint checks both ends with one comparison: -1 becomes 4294967295, which is not
    /// below 22, so negative numbers throw just as 22 does. The message repeats the upper limit as
    /// text, as PetSounds.ForKind does, so both need editing when KindCount changes. The result is
    /// the shared table entry, and writing into its Looks array would change that kind for the
    /// whole process.
    /// </summary>
    public static PetSpec Get(PlayerType kind) =>
        (uint)kind < KindCount ? s_specs[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind), kind, "Pet kinds run from 0 to 21.");

    /// <summary>
    /// Position is the key, so entries must stay in pet-kind order: Get for kind 13 returns the
    /// fourteenth entry, Fox. Append new kinds at the end, since inserting one shifts every later
    /// pet. An entry lists only what differs from PetSpec's defaults; Fox names no LegLen and so
    /// uses 0.38, which means that editing a default alters each kind that leaves it out.
    /// </summary>
    private static readonly PetSpec[] s_specs =
    [
        // 0 Husky: grey and white, white face mask, blue eyes, pointed ears, curled bushy tail.
        new() { Kind = "Husky", Facing = 155f, Features = PetFeature.FaceMask | PetFeature.ChestPatch, Tail = TailKind.Bushy, Ears = EarKind.Pointy, EarSize = 1.05f,
            Looks = [
                new("Grey", C("#7D8896"), White, C("#4A525E"), Iris: C("#5AB4F0")),
                new("Black", C("#3A3D44"), White, C("#202226"), Iris: C("#5AB4F0")),
                new("Red", C("#B06A3C"), White, C("#7A4426"), Iris: C("#8A5A2A")),
                new("Sable", C("#A89A88"), White, C("#6F6253"), Iris: C("#5AB4F0"), Size: 0.9f, HeadScale: 1.1f, LegScale: 0.9f),
            ] },
        // 1 RealDog: floppy ears, rounder muzzle, wagging thin tail.
        new() { Kind = "RealDog", Facing = 155f, Ears = EarKind.Floppy, EarSize = 1.1f, Tail = TailKind.Thin, MuzzleLen = 0.2f, MuzzleW = 0.22f, Features = PetFeature.ChestPatch,
            Looks = [
                new("Golden", C("#D9A05B"), C("#F3D7A6"), C("#B07A3C")),
                new("Beagle", C("#C07A3E"), White, C("#3B2A20"), Add: PetFeature.TailTip),
                new("Dalmatian", White, White, Black, Add: PetFeature.Spots),
                new("Chocolate", C("#6B4430"), C("#8E6448"), C("#4A2E20"), Size: 1.08f, LegScale: 1.1f),
                new("Puppy", C("#E8D2B0"), White, C("#B89572"), Size: 0.82f, HeadScale: 1.2f, LegScale: 0.8f),
            ] },
        // 2 BigCats: panther and leopard, feline with a long thin tail and round ears.
        new() { Kind = "BigCats", Facing = 150f, Ears = EarKind.Round, EarSize = 0.8f, Tail = TailKind.Thin, TailLen = 1.3f, MuzzleLen = 0.15f, MuzzleW = 0.24f, HeadSize = 0.36f,
            BodyLen = 0.95f, LegLen = 0.4f, NeckTilt = 45f, Features = PetFeature.Whiskers,
            Looks = [
                new("Panther", C("#2A2A33"), C("#34343E"), C("#1A1A20"), Iris: C("#F2C230")),
                new("Leopard", C("#E0AA55"), C("#F6E6C8"), C("#3A2A1A"), Iris: C("#C8A030"), Add: PetFeature.Spots | PetFeature.ChestPatch),
                new("Snow", C("#D8D8D4"), White, C("#5A5A60"), Iris: C("#7FB8C8"), Add: PetFeature.Spots | PetFeature.ChestPatch),
            ] },
        // 3 Rabbits: upright sitter, long ears, puff tail, big feet.
        new() { Kind = "Rabbits", Plan = BodyPlan.Sitter, Scale = 0.9f, BodyW = 0.46f, BodyH = 0.5f, BodyLen = 0.44f, LegLen = 0.3f, LegR = 0.09f, HeadSize = 0.38f,
            MuzzleLen = 0.1f, MuzzleW = 0.2f, Ears = EarKind.Long, EarSize = 1.1f, Tail = TailKind.Puff, Nose = Pink, Features = PetFeature.ChestPatch | PetFeature.Cheeks,
            Looks = [
                new("Snow", White, C("#FFFFFF"), Pink, Iris: C("#D04060")),
                new("Brown", C("#A8805C"), C("#EADCC8"), C("#7A5A3E")),
                new("Grey", C("#9A9AA2"), C("#E4E4E8"), C("#6A6A72")),
                new("Cream", C("#F0D8B8"), White, C("#C8A880"), Size: 0.9f, HeadScale: 1.1f),
            ] },
        // 4 Koala: upright, grey, huge fluffy round ears, big black nose.
        new() { Kind = "Koala", Plan = BodyPlan.Sitter, BodyW = 0.52f, BodyH = 0.52f, BodyLen = 0.46f, LegLen = 0.24f, LegR = 0.1f, HeadSize = 0.46f, HeadLen = 0.9f,
            MuzzleLen = 0.06f, MuzzleW = 0.16f, Ears = EarKind.Round, EarSize = 2.0f, Tail = TailKind.None, Features = PetFeature.BigNose | PetFeature.ChestPatch,
            Looks = [
                new("Grey", C("#9AA0A8"), C("#E6E6E6"), C("#6E747C")),
                new("Silver", C("#B8BCC4"), White, C("#80868E")),
                new("Brown", C("#8E8078"), C("#E0D8D0"), C("#5E524A"), Size: 0.88f),
            ] },
        // 5 Kids: a child standing, hair, shirt and trousers.
        new() { Kind = "Kids", Plan = BodyPlan.Biped, Scale = 1.15f, BodyW = 0.4f, BodyH = 0.42f, BodyLen = 0.28f, LegLen = 0.42f, LegR = 0.07f, HeadSize = 0.44f,
            MuzzleLen = 0f, MuzzleW = 0.1f, Ears = EarKind.Human, Tail = TailKind.None, Features = PetFeature.Hair | PetFeature.Cheeks, Nose = C("#E8A888"),
            Looks = [
                new("Boy", C("#4FA3E0"), C("#FFD3B0"), C("#3A5A8A"), Legs: C("#6B4A2E")),
                new("Girl", C("#F06AA0"), C("#F5C8A8"), C("#E8C040"), Legs: C("#3A3A48"), Add: PetFeature.Pigtails),
                new("Sporty", C("#48B060"), C("#C89070"), C("#222226"), Legs: C("#2A2A30")),
                new("Little", C("#F0C030"), C("#FFDCC0"), C("#A0603A"), Legs: C("#4060A0"), Size: 0.86f, HeadScale: 1.15f, LegScale: 0.85f),
                new("Monkey", C("#8D5A3B"), C("#F5C9A0"), C("#6B4226"), Legs: C("#F5C9A0"), Size: 0.9f, HeadScale: 1.1f,
                    Add: PetFeature.Monkey | PetFeature.ChestPatch, Remove: PetFeature.Hair),
                new("Santa", C("#D32F2F"), C("#FFD3B0"), C("#FFFFFF"), Legs: C("#222226"), Size: 1.05f, Add: PetFeature.Beard),
            ] },
        // 6 Lion: big mane round the face, tufted tail.
        new() { Kind = "Lion", Facing = 150f, Scale = 1.15f, Ears = EarKind.Round, EarSize = 0.7f, Tail = TailKind.Tuft, TailLen = 1.2f, MuzzleLen = 0.16f, MuzzleW = 0.25f, HeadSize = 0.38f,
            BodyLen = 0.95f, LegLen = 0.42f, LegR = 0.08f, NeckTilt = 40f, Features = PetFeature.Mane | PetFeature.Whiskers | PetFeature.ChestPatch,
            Looks = [
                new("Gold", C("#D9A441"), C("#F2D9A6"), C("#8A4B14"), Iris: C("#B07820")),
                new("Dark", C("#C08A3A"), C("#ECCF98"), C("#3E2410"), Iris: C("#B07820"), Size: 1.05f),
                new("Cub", C("#E2B868"), C("#F6E4C0"), C("#C88A40"), Iris: C("#6A4A20"), Size: 0.75f, Remove: PetFeature.Mane, Add: PetFeature.Spots, HeadScale: 1.25f, LegScale: 0.8f),
            ] },
        // 7 Eagle: upright bird, white head, hooked yellow beak, broad wings.
        new() { Kind = "Eagle", Plan = BodyPlan.Bird, BodyW = 0.42f, BodyH = 0.62f, BodyLen = 0.4f, LegLen = 0.2f, LegR = 0.035f, HeadSize = 0.32f, HeadLen = 1.1f,
            MuzzleLen = 0.16f, MuzzleW = 0.1f, Ears = EarKind.None, Tail = TailKind.Fan, Nose = C("#F2B81E"), Features = PetFeature.Beak,
            Looks = [
                new("Bald", C("#5A3C24"), White, C("#3C2614"), Iris: C("#F2C230"), Legs: C("#F2B81E")),
                new("Golden", C("#7A5230"), C("#C89A5A"), C("#4A3018"), Iris: C("#C88A20"), Legs: C("#F2B81E")),
                new("Parrot", C("#2DB34A"), C("#FF4D3D"), C("#2A6AD0"), Iris: C("#202020"), Legs: C("#909090"), Size: 0.8f),
            ] },
        // 8 Wolf: grey, long muzzle, tall pointed ears, tail held low.
        new() { Kind = "Wolf", Facing = 155f, Scale = 1.1f, Ears = EarKind.Pointy, EarSize = 1.15f, Tail = TailKind.BushyDown, TailLen = 1.2f, MuzzleLen = 0.28f, MuzzleW = 0.18f,
            LegLen = 0.44f, BodyLen = 0.88f, Features = PetFeature.ChestPatch | PetFeature.FaceMask,
            Looks = [
                new("Timber", C("#6E6E78"), C("#D8D8DE"), C("#3E3E46"), Iris: C("#E0A030")),
                new("Arctic", C("#E8E8EC"), White, C("#B8B8C0"), Iris: C("#E0A030")),
                new("Black", C("#2E2E34"), C("#5A5A62"), C("#1A1A1E"), Iris: C("#E0C040")),
            ] },
        // 9 Tiger: orange with black stripes, white chest and muzzle.
        new() { Kind = "Tiger", Facing = 150f, Scale = 1.15f, Ears = EarKind.Round, EarSize = 0.75f, Tail = TailKind.Thin, TailLen = 1.3f, MuzzleLen = 0.16f, MuzzleW = 0.26f, HeadSize = 0.38f,
            BodyLen = 0.98f, LegLen = 0.4f, LegR = 0.08f, NeckTilt = 45f, Features = PetFeature.Stripes | PetFeature.Whiskers | PetFeature.ChestPatch,
            Looks = [
                new("Bengal", C("#F28C28"), White, C("#1E1E1E"), Iris: C("#D8A020")),
                new("White", C("#F2F0EA"), White, C("#2A2A30"), Iris: C("#60A8E0")),
                new("Golden", C("#F0B848"), C("#FFF4DC"), C("#B06A20"), Iris: C("#D8A020"), Size: 0.9f),
            ] },
        // 10 Horse: tall legs, long neck and head, mane and tail hair, hooves.
        new() { Kind = "Horse", Facing = 145f, Scale = 1.45f, BodyLen = 0.95f, BodyW = 0.4f, BodyH = 0.44f, LegLen = 0.58f, LegR = 0.075f, NeckLen = 0.36f, NeckTilt = 28f, NeckR = 0.5f,
            HeadSize = 0.33f, HeadLen = 1.15f, MuzzleLen = 0.32f, MuzzleW = 0.25f, Ears = EarKind.Pointy, EarSize = 0.7f, Tail = TailKind.Hair, Nose = C("#3A3030"),
            Features = PetFeature.HorseMane | PetFeature.Hooves,
            Looks = [
                new("Bay", C("#8B5A2B"), C("#7A4E26"), C("#2A1A10")),
                new("White", C("#EDEAE4"), C("#E0DCD4"), C("#B8B0A4")),
                new("Black", C("#2A2626"), C("#342E2E"), C("#141212")),
                new("Palomino", C("#E0B060"), C("#D8A850"), C("#F6EEDC")),
                new("Pony", C("#B08060"), C("#A07050"), C("#F0E8D8"), Size: 0.8f, HeadScale: 1.1f, LegScale: 0.75f),
            ] },
        // 11 Cat: small feline, big pointed ears, long thin tail, whiskers.
        new() { Kind = "Cat", Facing = 155f, Scale = 0.8f, Ears = EarKind.Pointy, EarSize = 1.05f, Tail = TailKind.Thin, TailLen = 1.25f, MuzzleLen = 0.1f, MuzzleW = 0.2f,
            HeadSize = 0.4f, LegR = 0.06f, NeckTilt = 40f, Nose = Pink, Features = PetFeature.Whiskers | PetFeature.ChestPatch,
            Looks = [
                new("Ginger", C("#F0A04B"), C("#FFF1DC"), C("#C06A20"), Iris: C("#78C040"), Add: PetFeature.Stripes),
                new("Tuxedo", C("#2A2A30"), White, C("#1A1A1E"), Iris: C("#E0C040")),
                new("Grey", C("#8A9098"), C("#D8DCE0"), C("#5A6068"), Iris: C("#E0A030"), Add: PetFeature.Stripes),
                new("Siamese", C("#F0E4D0"), C("#FFF8EE"), C("#5A4030"), Iris: C("#4A90E0")),
                new("Kitten", White, White, C("#C0C0C0"), Iris: C("#4A90E0"), Size: 0.8f, HeadScale: 1.2f, LegScale: 0.8f),
            ] },
        // 12 Goat: pale, backswept horns, beard, leaf ears, hooves.
        new() { Kind = "Goat", Facing = 150f, NeckR = 0.42f, Scale = 1.05f, BodyLen = 0.8f, LegLen = 0.44f, LegR = 0.055f, NeckLen = 0.24f, HeadSize = 0.3f, HeadLen = 1.15f, MuzzleLen = 0.22f, MuzzleW = 0.17f,
            Ears = EarKind.Leaf, Tail = TailKind.Stub, Nose = C("#A08070"), Features = PetFeature.GoatHorns | PetFeature.Beard | PetFeature.Hooves,
            Looks = [
                new("White", C("#E9E1D3"), C("#F4EEE4"), C("#8C7B66"), Iris: C("#C89030")),
                new("Brown", C("#8A6040"), C("#E8D8C0"), C("#4A3020"), Iris: C("#C89030")),
                new("Black", C("#333036"), C("#E8E0D8"), C("#6A6068"), Iris: C("#C89030")),
                new("Kid", C("#F2E6D0"), White, C("#B09070"), Iris: C("#C89030"), Size: 0.78f, Remove: PetFeature.Beard, HeadScale: 1.15f, LegScale: 0.9f),
            ] },
        // 13 Fox: orange, white chest and tail tip, black socks, tall ears, long bushy tail.
        new() { Kind = "Fox", Facing = 155f, Scale = 0.9f, Ears = EarKind.Pointy, EarSize = 1.3f, Tail = TailKind.BushyDown, TailLen = 1.35f, MuzzleLen = 0.26f, MuzzleW = 0.16f, LegR = 0.055f,
            Features = PetFeature.ChestPatch | PetFeature.FaceMask | PetFeature.TailTip,
            Looks = [
                new("Red", C("#E8702A"), White, C("#2A2020"), Iris: C("#D09020"), Legs: C("#2A2020")),
                new("Arctic", C("#F2F2F2"), White, C("#C8C8CC"), Iris: C("#404048")),
                new("Silver", C("#5A5A64"), C("#D8D8DC"), C("#2A2A30"), Iris: C("#D09020"), Legs: C("#1E1E22")),
            ] },
        // 14 Bull: bulky, dark, horns out to the sides, nose ring, tufted tail.
        new() { Kind = "Bull", Facing = 145f, NeckR = 0.5f, Scale = 1.35f, BodyLen = 0.95f, BodyW = 0.52f, BodyH = 0.52f, LegLen = 0.4f, LegR = 0.08f, NeckLen = 0.12f, NeckTilt = 55f,
            HeadSize = 0.38f, HeadLen = 1.05f, MuzzleLen = 0.2f, MuzzleW = 0.28f, Ears = EarKind.Leaf, EarSize = 0.9f, Tail = TailKind.Tuft, Nose = C("#D8A0A0"),
            Features = PetFeature.BullHorns | PetFeature.NoseRing | PetFeature.Hooves,
            Looks = [
                new("Brown", C("#5A3A26"), C("#C8A488"), C("#2A1A10")),
                new("Black", C("#26221F"), C("#6A5A50"), C("#141210")),
                new("Holstein", White, C("#F0C8C8"), Black, Add: PetFeature.Spots),
                new("Calf", C("#B07850"), C("#F0D8C0"), C("#7A4A30"), Size: 0.75f, Remove: PetFeature.NoseRing, HeadScale: 1.15f, LegScale: 0.85f),
            ] },
        // 15 Bear: brown, round ears, light muzzle, sitting upright.
        new() { Kind = "Bear", Plan = BodyPlan.Sitter, Scale = 1.2f, BodyW = 0.6f, BodyH = 0.56f, BodyLen = 0.52f, LegLen = 0.28f, LegR = 0.12f, HeadSize = 0.44f,
            MuzzleLen = 0.14f, MuzzleW = 0.22f, Ears = EarKind.Round, EarSize = 0.8f, Tail = TailKind.Stub, Features = PetFeature.ChestPatch,
            Looks = [
                new("Brown", C("#6B4226"), C("#C89A6A"), C("#4A2A18")),
                new("Boxer", C("#7A4E2D"), C("#D8B088"), C("#E53935"), Add: PetFeature.Gloves),
                new("Polar", C("#F2F0E8"), White, C("#D8D4C8")),
                new("Honey", C("#C08040"), C("#F0D0A0"), C("#8A5020"), Size: 0.82f),
            ] },
        // 16 Elephant: grey, huge ears, trunk, tusks, thick legs.
        new() { Kind = "Elephant", Facing = 150f, NeckR = 0.42f, Scale = 1.5f, BodyLen = 0.85f, BodyW = 0.58f, BodyH = 0.56f, LegLen = 0.4f, LegR = 0.11f, NeckLen = 0.06f, NeckTilt = 50f,
            HeadSize = 0.46f, HeadLen = 0.95f, MuzzleLen = 0.05f, MuzzleW = 0.2f, Ears = EarKind.Elephant, EarSize = 1f, Tail = TailKind.Tuft, TailLen = 0.7f,
            Nose = C("#8A929E"), Features = PetFeature.Trunk,
            Looks = [
                new("Grey", C("#9EA7B3"), C("#F4C7D0"), C("#7A8390")),
                new("Pink", C("#E8B8C8"), C("#FFDDE6"), C("#C890A8")),
                new("Baby", C("#B4BCC6"), C("#F4C7D0"), C("#8A929E"), Size: 0.75f, HeadScale: 1.15f, LegScale: 0.8f),
            ] },
        // 17 Deer: slender, antlers, white tail puff, big leaf ears.
        new() { Kind = "Deer", Facing = 150f, NeckR = 0.42f, Scale = 1.2f, BodyLen = 0.82f, BodyW = 0.36f, BodyH = 0.38f, LegLen = 0.58f, LegR = 0.045f, NeckLen = 0.3f, NeckTilt = 25f,
            HeadSize = 0.3f, HeadLen = 1.15f, MuzzleLen = 0.2f, MuzzleW = 0.15f, Ears = EarKind.Leaf, EarSize = 1.15f, Tail = TailKind.Puff,
            Features = PetFeature.Antlers | PetFeature.Hooves | PetFeature.ChestPatch,
            Looks = [
                new("Stag", C("#B9783F"), C("#FFF3E0"), C("#6A4020")),
                new("Fawn", C("#C8884A"), C("#FFF3E0"), C("#FFF3E0"), Size: 0.75f, Add: PetFeature.Spots, Remove: PetFeature.Antlers, HeadScale: 1.15f),
                new("Reindeer", C("#8A6A50"), C("#F0E8DC"), C("#5A4030"), Size: 1.05f),
            ] },
        // 18 Raccoon: grey sitter, black eye mask, ringed tail.
        new() { Kind = "Raccoon", Plan = BodyPlan.Sitter, Facing = 160f, Scale = 0.85f, BodyW = 0.5f, BodyH = 0.5f, BodyLen = 0.46f, LegLen = 0.24f, LegR = 0.08f, HeadSize = 0.42f,
            MuzzleLen = 0.16f, MuzzleW = 0.16f, Ears = EarKind.Pointy, EarSize = 0.75f, Tail = TailKind.Ringed, TailLen = 1.1f,
            Features = PetFeature.Mask | PetFeature.ChestPatch,
            Looks = [
                new("Grey", C("#7D7F86"), C("#E4E4E6"), C("#2A2A2E"), Legs: C("#3A3A40")),
                new("Brown", C("#8A7868"), C("#EDE4DA"), C("#2E2622"), Legs: C("#3E3430")),
                new("Kit", C("#A0A2A8"), White, C("#3A3A40"), Legs: C("#5A5A60"), Size: 0.8f, HeadScale: 1.15f),
            ] },
        // 19 Squirrel: small orange sitter, huge curled tail, tufted ears.
        new() { Kind = "Squirrel", Plan = BodyPlan.Sitter, Facing = 165f, Scale = 0.65f, BodyW = 0.42f, BodyH = 0.5f, BodyLen = 0.4f, LegLen = 0.26f, LegR = 0.08f, HeadSize = 0.4f,
            MuzzleLen = 0.12f, MuzzleW = 0.17f, Ears = EarKind.Pointy, EarSize = 0.8f, Tail = TailKind.Squirrel, TailLen = 1.2f, Features = PetFeature.ChestPatch | PetFeature.Cheeks,
            Looks = [
                new("Red", C("#C06A2B"), C("#F6D7B0"), C("#8A4418")),
                new("Grey", C("#8E8E95"), C("#EEEEEE"), C("#5E5E66")),
                new("Rat", C("#8E8E95"), C("#FFB6C1"), C("#FFB6C1"), Add: PetFeature.None),
            ] },
        // 20 Panda: white with black limbs, ears and eye patches.
        new() { Kind = "Panda", Plan = BodyPlan.Sitter, Scale = 1.15f, BodyW = 0.6f, BodyH = 0.56f, BodyLen = 0.52f, LegLen = 0.28f, LegR = 0.12f, HeadSize = 0.46f,
            MuzzleLen = 0.12f, MuzzleW = 0.22f, Ears = EarKind.Round, EarSize = 0.85f, Tail = TailKind.Stub, Features = PetFeature.EyePatches,
            Looks = [
                new("Giant", C("#F7F7F7"), C("#FFFFFF"), C("#1F1F1F"), Legs: C("#1F1F1F")),
                new("Red", C("#C0502A"), C("#F4E8DC"), C("#3A1E14"), Legs: C("#3A1E14"), Remove: PetFeature.EyePatches, Add: PetFeature.FaceMask),
                new("Cub", C("#F7F7F7"), C("#FFFFFF"), C("#1F1F1F"), Legs: C("#1F1F1F"), Size: 0.72f, HeadScale: 1.2f),
            ] },
        // 21 Penguin: black egg with white front, orange beak and feet, flippers.
        new() { Kind = "Penguin", Plan = BodyPlan.Penguin, Scale = 0.95f, BodyW = 0.5f, BodyH = 0.72f, BodyLen = 0.44f, LegLen = 0.06f, LegR = 0.06f, HeadSize = 0.38f,
            MuzzleLen = 0.14f, MuzzleW = 0.09f, Ears = EarKind.None, Tail = TailKind.Stub, Nose = C("#FFA020"), Features = PetFeature.Beak | PetFeature.Cheeks,
            Looks = [
                new("Emperor", C("#23262E"), White, C("#FFB300"), Legs: C("#FF8A20")),
                new("Blue", C("#2E4A78"), White, C("#F0F0F0"), Legs: C("#F08A60")),
                new("Chick", C("#8A8E96"), C("#E4E6EA"), C("#F0F0F0"), Legs: C("#606068"), Size: 0.75f, HeadScale: 1.2f),
            ] },
    ];
}

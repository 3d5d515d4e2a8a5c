/*
 * Turns a pet kind, a call and an individual number into a synthesised sound, and into the name
 * that sound is cached under. A request through Get becomes a name, which SoundBank looks up; on a
 * miss the bank parses the name back into its three values and calls Render. Render picks the
 * kind's table entry, builds a Calls object from its voice, lets the entry's recipe produce raw
 * samples and passes them to Synth.Finish. Naming and parsing must therefore stay exact inverses.
 * The tables are only read after start-up, so renders on several threads share no changing state
 * here.
 */
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Sound;

/// <summary>What a pet is saying; each kind has its own sound for every call.</summary>
public enum PetCall
{
    /// <summary>Hello on entering (the entry reaction).</summary>
    Greet,
    /// <summary>Excited, pleased (touch reactions, rewards).</summary>
    Happy,
    /// <summary>Calm contentment (stroking: purr, pant, hum).</summary>
    Content,
    /// <summary>Whining, disappointed.</summary>
    Sad,
    /// <summary>Annoyed, warning (growl, hiss, snort).</summary>
    Angry,
    /// <summary>A short "conversation" run of syllables.</summary>
    Talk,
    /// <summary>Chewing.</summary>
    Eat,
    /// <summary>One sleeping-breath cycle that loops.</summary>
    Sleep,
    /// <summary>Sniffing, curious.</summary>
    Sniff,
    /// <summary>A short effort sound (jump, push, play).</summary>
    Effort,
}

/// <summary>
/// The voice of each pet kind, indexed by the kind's number (the pet controller's kind enumeration: 0 husky …
/// 21 penguin). A voice has a base pitch, a formant scale (head size) and a body size; individual pets of a kind
/// differ by a small pitch step so two pets of one kind do not sound alike.
/// </summary>
public static class PetVoices
{
    /// <summary>
    /// Must equal the number of entries in s_kinds: IsKind checks against this constant and not
    /// against the table, so a larger value would let Kind index past the end. SoundBank also
    /// counts up to it when it lists all names and when it looks for the kind in a name, so an
    /// entry beyond it could not be reached.
    /// </summary>
    public const int KindCount = 22;

    /// <summary>
    /// A kind's recipe: it picks the sound for the call and returns raw samples at whatever level
    /// they come out. It must return an array that nothing else holds, because Synth.Finish
    /// filters, fades and scales that array in place. Recipes can run at the same time on several
    /// threads when the bank prewarms, so they should work only through the Calls object they are
    /// given.
    /// </summary>
    private delegate float[] Make(Calls c, PetCall call);

    /// <summary>
    /// Name becomes the middle part of the cache name and is compared with exact case when the bank
    /// parses it, so it must be unique in the table and contain no slash. PitchHz is the pitch
    /// before the individual's step is applied, while Formant and Size are the same for all
    /// individuals of the kind.
    /// </summary>
    private sealed record KindVoice(string Name, float PitchHz, float Formant, float Size, Make Make);

    /// <summary>Pitch steps of individual pets 0, 1, 2 …; pet 0 has the kind's own pitch.</summary>
    private static readonly float[] s_individualPitch = [1f, 1.07f, 0.93f, 1.14f, 0.88f];

    /// <summary>
    /// The position in this table is the kind's number, so entries must not be reordered or
    /// inserted in the middle; a new kind goes at the end together with a higher KindCount. Every
    /// entry handles the calls from Greet to Talk itself and leaves the rest to Common, apart from
    /// overrides such as the Horse's Effort or the Kids' Sleep. In Common, Size selects the
    /// variant: from 0.45 up sleep is a snore, below that a breath, where 0.2 gives 500 + 1500 ×
    /// 0.8 = 1700. For Eat, a size of exactly 0.3 still counts as small.
    /// </summary>
    private static readonly KindVoice[] s_kinds =
    [
        new("Husky", 420f, 1.05f, 0.55f, (c, call) => call switch
        {
            PetCall.Greet => c.Howl(1.4, 1f),
            PetCall.Happy => c.Barks(2, 0.24, 1.1f, 0.05f),
            PetCall.Content => c.Pant(),
            PetCall.Sad => c.Whine(0.6, 1.8f),
            PetCall.Angry => c.Growl(0.9, 0.4f),
            PetCall.Talk => c.Talk(4, 1f),
            _ => Common(c, call),
        }),
        new("RealDog", 480f, 1.15f, 0.45f, (c, call) => call switch
        {
            PetCall.Greet => c.Barks(3, 0.22, 1f, 0.06f),
            PetCall.Happy => c.Yips(4, 1.4f),
            PetCall.Content => c.Pant(7, 0.13),
            PetCall.Sad => c.Whine(0.55, 2f),
            PetCall.Angry => c.Growl(0.8, 0.38f),
            PetCall.Talk => c.Repeat(4, 0.22, i => c.Bark(1f + 0.12f * (i % 2), 0.15)),
            _ => Common(c, call),
        }),
        new("BigCats", 190f, 0.9f, 0.7f, (c, call) => call switch
        {
            PetCall.Greet => c.Roar(1.1, 1f, "aaou", 0.5f),
            PetCall.Happy => c.Chuff(3),
            PetCall.Content => c.Purr(1.6, 24f),
            PetCall.Sad => c.Meow(0.8, 1f, 1.15f, "maau"),
            PetCall.Angry => c.Snarl(0.6, 1.3f),
            PetCall.Talk => c.Seq((0, c.Meow(0.45, 1f, 1.2f, "mao"), 1f), (0.5, c.Meow(0.35, 1.1f, 1.3f, "ia"), 0.8f)),
            _ => Common(c, call),
        }),
        new("Rabbits", 1100f, 2.2f, 0.1f, (c, call) => call switch
        {
            PetCall.Greet => c.Seq((0, c.Thump(), 1f), (0.2, c.Squeaks(2), 0.7f)),
            PetCall.Happy => c.Squeaks(3, 1.1f),
            PetCall.Content => c.Chatter(0.5, 12f, 2500f),
            PetCall.Sad => c.Squeak(0.2, 0.8f),
            PetCall.Angry => c.Seq((0, c.Thump(), 1f), (0.18, c.Thump(), 1f), (0.3, c.Hiss(0.3, 5000f), 0.5f)),
            PetCall.Talk => c.Squeaks(4, 1f, 0.14),
            PetCall.Eat => c.Chomp(1.0, 0f, nibble: true),
            _ => Common(c, call),
        }),
        new("Koala", 70f, 0.85f, 0.35f, (c, call) => call switch
        {
            PetCall.Greet => c.Bellow(2),
            PetCall.Happy => c.Grunts(3, 1.2f),
            PetCall.Content => c.Moan(0.8, 1.3f, "ouu"),
            PetCall.Sad => c.Whine(0.7, 4f),
            PetCall.Angry => c.Bellow(1),
            PetCall.Talk => c.Grunts(4, 1.1f),
            _ => Common(c, call),
        }),
        new("Kids", 290f, 1.3f, 0.3f, (c, call) => call switch
        {
            PetCall.Greet => c.Seq((0, c.Word("ai", 0.3, [0f, 1.1f, 0.5f, 1.3f, 1f, 1.0f], h: true), 1f)),
            PetCall.Happy => c.Giggle(5, 1.5f),
            PetCall.Content => c.Hum(0.7, 1f),
            PetCall.Sad => c.Word("oau", 0.7, [0f, 1.2f, 0.4f, 1.05f, 1f, 0.8f]),
            PetCall.Angry => c.Word("hm", 0.35, [0f, 0.9f, 1f, 0.8f], h: true),
            PetCall.Talk => c.Seq(
                (0, c.Word("a", 0.16, [0f, 1f, 1f, 1.1f]), 1f),
                (0.2, c.Word("eo", 0.2, [0f, 1.15f, 1f, 1.0f], h: true), 1f),
                (0.46, c.Word("ia", 0.28, [0f, 1.05f, 0.6f, 1.25f, 1f, 0.95f]), 1f)),
            PetCall.Sleep => c.SleepBreath(700f),
            PetCall.Eat => c.Seq((0, c.Chomp(0.9, 1f, nibble: true), 1f), (1.1, c.Word("m", 0.35, [0f, 1f, 0.5f, 1.2f, 1f, 0.9f]), 0.7f)),
            _ => Common(c, call),
        }),
        new("Lion", 120f, 0.7f, 0.9f, (c, call) => call switch
        {
            PetCall.Greet => c.Seq((0, c.Roar(1.5, 1f), 1f), (1.55, c.Grunts(4, 0.8f), 0.7f)),
            PetCall.Happy => c.Chuff(3),
            PetCall.Content => c.Purr(1.6, 22f),
            PetCall.Sad => c.Moan(1.0, 1.1f, "ouu"),
            PetCall.Angry => c.Snarl(0.7, 1.4f),
            PetCall.Talk => c.Grunts(4, 0.9f),
            _ => Common(c, call),
        }),
        new("Eagle", 2300f, 2f, 0.3f, (c, call) => call switch
        {
            PetCall.Greet => c.Screech(0.9, 1f),
            PetCall.Happy => c.Piping(5),
            PetCall.Content => c.Repeat(3, 0.2, i => c.Chirp(0.08, 1.05f, 0.85f)),
            PetCall.Sad => c.Screech(0.6, 0.8f, 1.2f),
            PetCall.Angry => c.Screech(0.5, 1.1f, 3.2f),
            PetCall.Talk => c.Repeat(4, 0.16, i => c.Chirp(0.09, 1.1f - 0.04f * i, 0.8f)),
            PetCall.Eat => c.Chomp(0.9, 0f, nibble: true),
            _ => Common(c, call),
        }),
        new("Wolf", 360f, 1f, 0.6f, (c, call) => call switch
        {
            PetCall.Greet => c.Howl(2.0, 1f, 1.25f),
            PetCall.Happy => c.Yips(3, 1.6f),
            PetCall.Content => c.Pant(5, 0.17),
            PetCall.Sad => c.Howl(1.2, 1.2f, 1.1f),
            PetCall.Angry => c.Seq((0, c.Growl(0.8, 0.4f), 1f), (0.7, c.Bark(0.8f, 0.2), 0.9f)),
            PetCall.Talk => c.Talk(3, 0.9f),
            _ => Common(c, call),
        }),
        new("Tiger", 105f, 0.72f, 0.95f, (c, call) => call switch
        {
            PetCall.Greet => c.Roar(1.3, 1f, "aaoou", 0.75f),
            PetCall.Happy => c.Chuff(4),
            PetCall.Content => c.Chuff(2),
            PetCall.Sad => c.Moan(1.1, 1.2f, "aou"),
            PetCall.Angry => c.Snarl(0.7, 1.3f),
            PetCall.Talk => c.Seq((0, c.Chuff(2), 1f), (0.4, c.Grunt(0.3, 1.1f, "ao"), 0.9f)),
            _ => Common(c, call),
        }),
        new("Horse", 520f, 1f, 0.85f, (c, call) => call switch
        {
            PetCall.Greet => c.Whinny(1.3, 1f),
            PetCall.Happy => c.Seq((0, c.Whinny(0.8, 1.1f), 1f), (1.1, c.Clops(4), 0.6f)),
            PetCall.Content => c.Nicker(0.8, 0.18f),
            PetCall.Sad => c.Whinny(0.8, 0.8f),
            PetCall.Angry => c.Snort(0.5, 800f),
            PetCall.Talk => c.Nicker(0.9, 0.22f),
            PetCall.Effort => c.Clops(3),
            _ => Common(c, call),
        }),
        new("Cat", 560f, 1.6f, 0.2f, (c, call) => call switch
        {
            PetCall.Greet => c.Meow(0.7, 1f),
            PetCall.Happy => c.Trill(0.35, 1f),
            PetCall.Content => c.Purr(1.6, 26f),
            PetCall.Sad => c.Meow(0.9, 0.9f, 1.1f, "maauu"),
            PetCall.Angry => c.Hiss(0.6),
            PetCall.Talk => c.Seq((0, c.Meow(0.3, 1.05f, 1.3f, "mia"), 1f), (0.38, c.Meow(0.4, 1f, 1.2f, "ao"), 0.9f)),
            PetCall.Eat => c.Chomp(1.0, 0f, nibble: true),
            _ => Common(c, call),
        }),
        new("Goat", 330f, 1.2f, 0.5f, (c, call) => call switch
        {
            PetCall.Greet => c.Bleat(0.8, 1f),
            PetCall.Happy => c.Repeat(2, 0.4, i => c.Bleat(0.32, 1.1f + 0.08f * i, "mea")),
            PetCall.Content => c.Bleat(0.5, 0.9f, "mma"),
            PetCall.Sad => c.Bleat(1.0, 0.85f, "meaau"),
            PetCall.Angry => c.Snort(0.4, 1100f),
            PetCall.Talk => c.Repeat(3, 0.3, i => c.Bleat(0.22, 1f + 0.05f * (i % 2), "ea")),
            _ => Common(c, call),
        }),
        new("Fox", 760f, 1.4f, 0.3f, (c, call) => call switch
        {
            PetCall.Greet => c.Repeat(3, 0.3, i => c.Bark(1f, 0.14, "ia", 0.35f)),
            PetCall.Happy => c.Yips(5, 1.3f),
            PetCall.Content => c.Chitter(0.5, 0.9f),
            PetCall.Sad => c.Whine(0.6, 1.4f),
            PetCall.Angry => c.Screech(0.6, 0.9f, 2f),
            PetCall.Talk => c.Chitter(0.7, 1f),
            _ => Common(c, call),
        }),
        new("Bull", 115f, 0.7f, 1f, (c, call) => call switch
        {
            PetCall.Greet => c.Moo(1.6, 1f, 0.25f),
            PetCall.Happy => c.Moo(0.9, 1.15f, 0.1f, "muoa"),
            PetCall.Content => c.Rumble(1.3, 0.6f),
            PetCall.Sad => c.Moo(1.4, 0.9f, 0.1f, "mmuou"),
            PetCall.Angry => c.Seq((0, c.Snort(0.5, 700f), 1f), (0.45, c.Snort(0.45, 650f), 0.9f)),
            PetCall.Talk => c.Repeat(2, 0.7, i => c.Moo(0.6, 1f + 0.1f * i, 0.15f, "muo")),
            _ => Common(c, call),
        }),
        new("Bear", 95f, 0.72f, 0.95f, (c, call) => call switch
        {
            PetCall.Greet => c.Roar(1.2, 1f, "aoou", 0.8f),
            PetCall.Happy => c.Grunts(3, 1.1f),
            PetCall.Content => c.Moan(0.9, 1f, "mmu"),
            PetCall.Sad => c.Moan(1.2, 1.3f, "ouu"),
            PetCall.Angry => c.Seq((0, c.Huff(2), 1f), (0.6, c.Growl(0.8, 1f), 1f)),
            PetCall.Talk => c.Grunts(4, 1.1f),
            _ => Common(c, call),
        }),
        new("Elephant", 330f, 0.8f, 1f, (c, call) => call switch
        {
            PetCall.Greet => c.Trumpet(1.2, 1f),
            PetCall.Happy => c.Trumpet(0.7, 1.15f),
            PetCall.Content => c.Rumble(1.4, 0.14f),
            PetCall.Sad => c.Moan(1.2, 0.5f, "ouu"),
            PetCall.Angry => c.Trumpet(0.9, 0.9f),
            PetCall.Talk => c.Repeat(3, 0.45, i => c.Trumpet(0.35, 1f + 0.08f * (i % 2))),
            _ => Common(c, call),
        }),
        new("Deer", 640f, 1.1f, 0.6f, (c, call) => call switch
        {
            PetCall.Greet => c.Bugle(1.2, 1f),
            PetCall.Happy => c.Bleat(0.35, 1.2f, "mea"),
            PetCall.Content => c.Bleat(0.5, 1f, "mmea"),
            PetCall.Sad => c.Bleat(0.8, 0.9f, "meaau"),
            PetCall.Angry => c.Snort(0.45, 1000f),
            PetCall.Talk => c.Repeat(3, 0.28, i => c.Bleat(0.2, 1.1f - 0.05f * i, "ea")),
            _ => Common(c, call),
        }),
        new("Raccoon", 950f, 1.8f, 0.2f, (c, call) => call switch
        {
            PetCall.Greet => c.Chitter(0.6, 1f),
            PetCall.Happy => c.Trilled(0.6, 1f),
            PetCall.Content => c.Trilled(0.8, 0.85f),
            PetCall.Sad => c.Whine(0.5, 1.1f),
            PetCall.Angry => c.Seq((0, c.Screech(0.45, 0.7f, 2.5f), 1f), (0.4, c.Hiss(0.3, 4000f), 0.6f)),
            PetCall.Talk => c.Chitter(0.8, 1.05f),
            PetCall.Eat => c.Chomp(1.0, 0f, nibble: true),
            _ => Common(c, call),
        }),
        new("Squirrel", 2000f, 2.3f, 0.08f, (c, call) => call switch
        {
            PetCall.Greet => c.Chucks(6),
            PetCall.Happy => c.Trilled(0.5, 1f),
            PetCall.Content => c.Chatter(0.5, 16f, 3500f),
            PetCall.Sad => c.Squeak(0.25, 0.75f),
            PetCall.Angry => c.Seq((0, c.Chucks(4, 0.07), 1f), (0.35, c.Chatter(0.4, 20f, 4000f), 0.8f)),
            PetCall.Talk => c.Chucks(5, 0.11),
            PetCall.Eat => c.Chomp(0.9, 0f, nibble: true),
            _ => Common(c, call),
        }),
        new("Panda", 380f, 1.1f, 0.8f, (c, call) => call switch
        {
            PetCall.Greet => c.Bleat(0.6, 1f, "meea"),
            PetCall.Happy => c.Repeat(3, 0.22, i => c.Bleat(0.18, 1.15f + 0.05f * i, "ea")),
            PetCall.Content => c.Moan(0.7, 0.5f, "mmu"),
            PetCall.Sad => c.Bleat(0.9, 0.85f, "meaau"),
            PetCall.Angry => c.Seq((0, c.Huff(2), 1f), (0.55, c.Honk(0.25, 0.5f, 0.5f), 0.9f)),
            PetCall.Talk => c.Repeat(3, 0.3, i => c.Honk(0.18, 0.9f + 0.1f * (i % 2), 0.2f)),
            _ => Common(c, call),
        }),
        new("Penguin", 420f, 1.2f, 0.4f, (c, call) => call switch
        {
            PetCall.Greet => c.Bray(4),
            PetCall.Happy => c.Repeat(3, 0.25, i => c.Honk(0.16, 1.05f + 0.08f * i)),
            PetCall.Content => c.Hum(0.6, 1f),
            PetCall.Sad => c.Squawk(0.6, 0.9f),
            PetCall.Angry => c.Squawk(0.35, 1.4f),
            PetCall.Talk => c.Repeat(4, 0.22, i => c.Honk(0.15, 1f + 0.06f * (i % 3), 0.25f)),
            _ => Common(c, call),
        }),
    ];

    /// <summary>The calls every kind makes in one way, scaled by its voice.</summary>
    private static float[] Common(Calls c, PetCall call) => call switch
    {
        PetCall.Eat => c.Chomp(1.4, c.Size > 0.3f ? 1f : 0f),
        PetCall.Sleep => c.Size >= 0.45f ? c.Snore(Math.Clamp(c.P * 0.25f, 40f, 110f)) : c.SleepBreath(500f + 1500f * (1f - c.Size)),
        PetCall.Sniff => c.Sniffs(3),
        PetCall.Effort => c.Grunt(0.2, 1f, "ha"),
        PetCall.Talk or PetCall.Greet or PetCall.Happy => c.Grunts(2, 1f),
        _ => c.Grunt(0.3, 0.9f, "ho"),
    };

    /// <summary>
    /// The cast to uint lets one comparison check both ends: -1 becomes 4294967295 and fails just
    /// as 22 does, while 0 to 21 pass. Any number can be cast to the enumeration, so its type alone
    /// does not guarantee a valid table index.
    /// </summary>
    public static bool IsKind(PlayerType kind) => (uint)kind < KindCount;

    /// <summary>The kind's name, as the kind enumeration spells it.</summary>
    public static string KindName(PlayerType kind) => Kind(kind).Name;

    /// <summary>The base pitch of a kind's voice in Hz (individual pet 0).</summary>
    public static float PitchHz(PlayerType kind) => Kind(kind).PitchHz;

    /// <summary>
    /// The steps repeat after the five in the table: individual 7 gives 7 % 5 = 2 and so 0.93, the
    /// same as individual 2. The sign is dropped, so -2 gives that step too.
    /// </summary>
    public static float IndividualPitch(int individual) => s_individualPitch[Math.Abs(individual) % s_individualPitch.Length];

    /// <summary>The cache name of a pet sound: "pet/&lt;Kind&gt;/&lt;call&gt;" plus "/&lt;n&gt;" for individuals other than 0.</summary>
    public static string SoundName(PlayerType kind, PetCall call, int individual = 0)
    {
        // The kind keeps its spelling and the call is lower-cased, as in "pet/Cat/greet". The
        // invariant culture keeps the name the same under every system language; SoundBank
        // compares the call part with the same lower-casing, so a change to this format must be
        // made in its parser as well. An invalid kind throws here, before the bank is asked.
        string name = $"pet/{KindName(kind)}/{call.ToString().ToLowerInvariant()}";
        // individuals repeat the voices every few pets; one that lands on voice 0 has voice 0's name
        int voice = Math.Abs(individual % s_individualPitch.Length);
        // Voice 0 gets no suffix, so each voice has just one name and is cached once: individual 5
        // yields "pet/Cat/greet" and individual 7 yields "pet/Cat/greet/2". The bank rebuilds the
        // name when parsing and rejects any other spelling, such as "/0" or "/7".
        return voice == 0 ? name : $"{name}/{voice}";
    }

    /// <summary>The names of every call of one pet.</summary>
    public static IEnumerable<string> SoundNames(PlayerType kind, int individual = 0)
    {
        // The names are produced lazily, so an invalid kind throws when the caller starts
        // enumerating and not when it calls the method. A member added to PetCall is included
        // without a change here, and is then rendered with the start-up sounds.
        foreach (PetCall call in Enum.GetValues<PetCall>())
            yield return SoundName(kind, call, individual);
    }

    /// <summary>The finished, cached sound of <paramref name="call"/> for a pet of <paramref name="kind"/>.</summary>
    public static SynthSound Get(PlayerType kind, PetCall call, int individual = 0) => SoundBank.Get(SoundName(kind, call, individual));

    /// <summary>Renders a pet sound afresh (the bank caches it; this is its factory).</summary>
    internal static SynthSound Render(PlayerType kind, PetCall call, int individual, int sampleRate)
    {
        // Throws for an invalid kind before any synthesis is done.
        KindVoice voice = Kind(kind);
        // Only the pitch sets individuals apart in the voice itself: Cat individual 1 speaks at
        // 560 × 1.07 = 599.2 Hz.
        float pitch = voice.PitchHz * IndividualPitch(individual);
        // The seed depends only on kind, call and voice, so rendering the same name again gives
        // the same noise, while different calls of one pet get different seeds. The remainder
        // gives individuals 2 and 7, which share a name, the same seed too. Because the kind's
        // number goes into it, renumbering a kind would alter its sounds.
        var calls = new Calls(sampleRate, pitch, voice.Formant, voice.Size, Synth.Seed((int)kind, (int)call, individual % s_individualPitch.Length));
        float[] raw = voice.Make(calls, call);
        // Sleep is the only call that repeats; the flag sets the fade below and tells players of
        // the sound to loop it.
        bool loops = call == PetCall.Sleep;
        // Works in place and returns the same array, so raw must not be used as the unprocessed
        // signal afterwards. Both edges are faded to exactly zero, which lets a loop's end meet
        // its start without a click. At 44100 Hz the fade-out covers 2205 samples for a loop and
        // 661 for a one-shot.
        float[] samples = Synth.Finish(raw, sampleRate, peak: 0.9f, fadeIn: 0.004, fadeOut: loops ? 0.05 : 0.015);
        // The name is built by the same method that made the cache key, so the sound carries the
        // name it was requested by.
        return new SynthSound(SoundName(kind, call, individual), samples, sampleRate, loops);
    }

    /// <summary>
    /// The single way into the table: names, pitches and rendering all pass through this check, so
    /// a bad kind gives the same descriptive exception everywhere instead of a bare index error.
    /// </summary>
    private static KindVoice Kind(PlayerType kind) =>
        IsKind(kind) ? s_kinds[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind), kind, $"Pet kinds run from 0 to {KindCount - 1}.");
}

/*
 * Builds a small home scene on a headless host for the tests of the needs, and offers helpers to
 * write and read the saved state. The constructor creates the host, runs the seed and then builds
 * the scene, in that order, so that the needs start from the seeded values. With build set to
 * false the scene properties stay null until the test calls Build itself. The static helpers work
 * on the shared Prefs and PlayerPrefsKey, so they belong between the creation of a host and its
 * disposal.
 */
using System.Numerics;
using Game.Home;
using Game.Shell;
using Host;
using Host.Rendering;
using Host.Testing;

namespace Game.Tests.Needs;

/// <summary>A camera, a pet with a head and the needs built as the home scene builds them.</summary>
internal sealed class NeedsFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    public HeadlessHost Host { get; }
    public NeedsHandles Needs { get; private set; } = null!;
    public PlayerAniController Pet { get; private set; } = null!;
    public GameObject Head { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    /// <param name="seed">Writes saved values before the scene is built (the store of an earlier run).</param>
    public NeedsFixture(Action? seed = null, HeadlessOptions? options = null, bool build = true,
        PlayerAniController.PlayerType kind = PlayerAniController.PlayerType.Husky, float frameSeconds = 1f / 60f)
    {
        options ??= new HeadlessOptions();
        // A start time given by the caller is kept, which lets a test launch again at a later
        // moment; the frame length is taken from the parameter even if the options already hold
        // one.
        options.Start ??= Start;
        options.FrameSeconds = frameSeconds;
        Host = new HeadlessHost(options);
        seed?.Invoke();
        if (build) Build(kind);
    }

    public void Build(PlayerAniController.PlayerType kind = PlayerAniController.PlayerType.Husky)
    {
        Host.Engine.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 1f, -5f);
            Camera = cam.AddComponent<Camera>();

            var pet = new GameObject("Pet");
            Pet = pet.AddComponent<PlayerAniController>();
            Pet.CurrentPlayerType = kind;
            var target = new GameObject("CameraTarget");
            target.Transform.SetParent(pet.Transform, false);
            target.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.3f);
            var skull = new GameObject("Skull");
            skull.Transform.SetParent(pet.Transform, false);
            skull.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);
            // The head hangs under the skull without an offset of its own, so it sits at (0, 1,
            // 0.3), level with the camera and 5.3 units from it along Z.
            Head = new GameObject("Head");
            Head.Transform.SetParent(skull.Transform, false);
            Head.AddComponent<Host.Physics.SphereCollider>().Radius = 0.3f;

            // Attached last, when the camera, the pet, its camera target and its head are all in
            // place.
            Needs = NeedsSetup.Attach(pet);
        });
    }

    public static void SetNeeds(int hunger, int sleep, int happy)
    {
        PlayerPrefsKey.HungerValue = hunger;
        PlayerPrefsKey.SleepValue = sleep;
        PlayerPrefsKey.HappyValue = happy;
    }

    /// <summary>Stamps all three needs with one moment (as a store that already ran would hold them).</summary>
    public static void StampAll(DateTime moment)
    {
        string t = TickStamp.Format(moment.Ticks);
        // Marks the store as already started, so that building the scene keeps these stamps
        // instead of setting new ones.
        Prefs.SetInt(PlayerStateManager.InitStateKey, 1);
        Prefs.SetString(PlayerStateManager.HungerEatTimeKey, t);
        Prefs.SetString(PlayerStateManager.SleepTimeKey, t);
        Prefs.SetString(PlayerStateManager.HappyTimeKey, t);
    }

    /// <summary>
    /// The fallback "x" is not a number, so a missing stamp throws here and fails the test instead
    /// of passing as some moment.
    /// </summary>
    public static long Stamp(string key) => long.Parse(Prefs.GetString(key, "x"), System.Globalization.CultureInfo.InvariantCulture);

    public PlayerStateManager.EnumStatus Mood => Needs.Manager._CurrentStatus;

    /// <summary>The prompt the bubble shows, or -1 when it is closed.</summary>
    public int ShownPrompt
    {
        get
        {
            var b = Needs.Bubble;
            if (!b.GameObject.ActiveSelf || b.Think == null || !b.Think.ActiveSelf) return -1;
            // Stays -1 if the bubble is open but none of its states is active.
            int shown = -1;
            for (int i = 0; i < b.States.Length; i++)
            {
                if (!b.States[i]!.ActiveSelf) continue;
                Assert.Equal(-1, shown); // one prompt at a time
                shown = i;
            }
            return shown;
        }
    }

    public void Dispose() => Host.Dispose();
}

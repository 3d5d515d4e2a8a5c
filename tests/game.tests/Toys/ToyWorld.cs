/*
 * Builds the headless home scene that the toy tests play in and gives short paths to its parts.
 * The constructor keeps a fixed order: host settings, the caller's hook, scene registration, the
 * optional ad manager, the scene load, and then waits until the pet is at rest. The handles are
 * taken once after that load, so the members that read through H stay with this scene even when a
 * test loads another.
 */
using System.Numerics;
using Game.Ads;
using Game.Home;
using Game.Home.Toys;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Platform.Ads;
using Host.Testing;

namespace Game.Tests.Toys;

/// <summary>
/// The home scene as built for a variant, with the pet idle on its spot after its walk-in; optionally the ad
/// manager with a ready rewarded video.
/// </summary>
internal sealed class ToyWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public GameScene.Handles H { get; private set; } = null!;
    public ToysSetup.Parts Toys => H.Toys;
    public PlayerAniController Pet => H.Controller;
    public Animator Animator => H.Model.Animator;
    public MobileAdsManager? Ads { get; private set; }

    public ToyWorld(string variant = "husky", bool ads = false, Action<HeadlessHost>? before = null, bool microphone = false)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            InMemoryPrefs = true,
            Start = new DateTime(2026, 3, 14, 10, 0, 0),
            Configure = o =>
            {
                o.Settings["variant"] = variant;
                o.Settings["ads.delay"] = "0";
                o.Settings["ads.length"] = "1";
                if (microphone) o.MicrophoneBackend = new global::Host.Audio.ScriptedMicrophone();
            },
        });
        // The hook runs before the scene loads, but IsFirstLoad is written after it, so a value
        // the hook sets there does not last.
        before?.Invoke(Host);
        // no more-games popup over the room on its first visit
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        SceneRegistry.RegisterAll(Host.Engine.Scenes);
        if (ads)
        {
            MobileAdsManager? m = null;
            // Built and stepped once ahead of the scene, so the manager already exists when the
            // room is loaded.
            Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
            Ads = m;
            Host.Step();
        }
        Assert.True(Host.LoadScene("GameScene"));
        Host.Step(2);
        H = Host.Engine.Scenes.Handle<GameScene.Handles>()!;
        Host.RunUntil(() => !Animator.IsInTransition(0) && Animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle"), 300, "idle after the entry");
        var walkIn = Toys.WalkIn.Transform;
        // An idle animation does not prove that the pet has arrived, because a tween moves it
        // separately. The tween must have ended and the distance to PlayerPos be under 0.0001.
        Host.RunUntil(() => !global::Host.Tweens.Tweening.IsTweening(walkIn) && Vector3.Distance(walkIn.LocalPosition, H.PlayerPos.LocalPosition) < 1e-4f, 400, "walked in");
        Host.Step(2);
    }

    public AdStandIns Stand => AdStandIns.Of(Host.Engine);

    /// <summary>Raises the pet's <c>MoveComplete</c> with a value, as actions and touches do.</summary>
    public void Raise(int value) => Pet.IdleAnimation(value);

    public RepeatStateMachine.AnimalsStates? Repeat => H.Repeat.currentState;

    public bool AllButtonsShown => Toys.Buttons.ActionButtons.All(b => b!.ActiveSelf);

    public void TapBall() => Host.TapObject(Toys.Ball.Ball!);

    public int LogCount(string text) => Host.Log.Entries.Count(e => e.Text == text);

    public void Dispose() => Host.Dispose();
}

/*
 * Follows the husky through a hunt: being bitten, dying and reviving, biting animals, setting off
 * hydrants, carrying bodies, sleeping, and leaving the scene. The tests mostly build a WildWorld,
 * call components directly or send taps and stick input through TouchInput.Active, and then step
 * the host so that the input takes effect. One test runs the registered meadow scene instead, to
 * take tap, bite, kill, task label and pick-up in one go.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Wild;
using Game.Home;
using Game.Outdoor;
using Game.Outdoor.Wild;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Testing;

namespace Game.Tests.Outdoor.Wild;

public sealed class HuskyHuntTests
{
    [Fact]
    public void A_pet_at_5_bitten_for_10_dies_the_panel_shows_2_s_later_and_a_free_revive_brings_it_back_at_45()
    {
        using var w = new WildWorld(fill: "none");
        var blood = w.Blood!;
        blood.life = 5f;
        blood.GetDamaged(10f);
        // Life is not cut off at zero: 5 - 10 = -5. The bar shows 0 for it, and the revive below
        // counts up from it, -5 + 50 = 45.
        Assert.Equal(-5f, blood.life);
        Assert.True(blood.Death);
        Assert.True(w.Move!.isDeath);
        Assert.Equal(0, w.Screen!.PetBar.Value);
        Assert.Contains(w.Host.Log.Entries, e => e.Text == "----------------death------------");

        var panel = w.Ui!.RevivePanel!;
        w.Host.RunFor(1.9f);
        Assert.False(panel.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.True(panel.ActiveSelf);

        // no video ready: the revive is granted at once
        w.Ui.ShowReviveVideo();
        Assert.Equal(45f, blood.life);
        Assert.False(blood.Death);
        Assert.False(w.Move.isDeath);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(45, w.Screen.PetBar.Value);
    }

    [Fact]
    public void Within_the_cool_down_a_second_bite_on_the_pet_is_ignored()
    {
        using var w = new WildWorld();
        var blood = w.Blood!;
        blood.GetDamaged(10f);
        // The cool-down ends somewhere between 0.3 and 0.6 s after the first bite. The ignored
        // bite must not restart it: the third comes just 0.3 s after that one and still counts,
        // taking 90 to 80.
        w.Host.RunFor(0.3f);
        blood.GetDamaged(10f);
        Assert.Equal(90f, blood.life);
        w.Host.RunFor(0.3f);
        blood.GetDamaged(10f);
        Assert.Equal(80f, blood.life);
    }

    [Theory]
    [InlineData("finished", "Revive", true)]
    [InlineData("skipped", "Revive", false)]
    [InlineData("failed", "Revive", false)]
    // someone else's finished video revives nobody
    [InlineData("finished", "VideoReward", false)]
    public void Only_a_finished_Revive_video_revives_the_pet(string result, string tag, bool revived)
    {
        using var w = new WildWorld(result: result);
        w.Host.RunFor(0.3f);
        w.Blood!.life = 5f;
        w.Blood.GetDamaged(10f);
        w.Host.RunFor(2.1f);
        if (tag == "Revive") w.Ui!.ShowReviveVideo();
        else
        {
            string other = "";
            new Game.Ads.VideoAdClaim().ShowVideo(ref other, tag);
        }
        // Showing the video must not revive by itself; the outcome counts after the 2.5 s in which
        // it plays.
        Assert.False(w.Blood.life > 0f);
        w.Host.RunFor(2.5f);
        Assert.Equal(revived, !w.Blood.Death);
        Assert.Equal(revived ? 45f : -5f, w.Blood.life);
        Assert.Equal(!revived, w.Ui!.RevivePanel!.ActiveSelf);
        // the hunting screen logs nothing on success
        if (revived) Assert.DoesNotContain(w.Host.Log.Entries, e => e.Text == "The ad was successfully shown.");
    }

    /// <summary>
    /// State names differ from their tags, so a bite that went by state name would fail the test.
    /// There are no transitions, so the animator stays in the state the test plays.
    /// </summary>
    private static RuntimeAnimatorController Tagged()
    {
        var c = new RuntimeAnimatorController("Tags");
        c.AddTrigger("Attack");
        var sm = c.BaseLayer.StateMachine;
        sm.AddState("walking").Tag = "Locomotion";
        sm.AddState("bite").Tag = "Attack";
        sm.AddState("melee").Tag = "Attack Melee";
        return c;
    }

    [Theory]
    [InlineData("bite", 90f)]
    [InlineData("melee", 90f)]
    [InlineData("walking", 100f)]
    public void The_pets_bite_hurts_only_while_its_state_is_tagged_Attack_or_Attack_Melee(string state, float life)
    {
        using var w = new WildWorld(screen: false);
        var anim = w.Pet!.GetComponent<Animator>()!;
        anim.RuntimeAnimatorController = Tagged();
        anim.Play(state);
        w.Host.Step();
        var zone = w.Pet.GetComponentInChildren<HuskyAttackTrigger>()!.GetComponent<BoxCollider>()!;
        // The zone's centre is turned into world space and moved 0.2 forward; the target's
        // collider is cut to 0.3 so that it sits there without reaching far past the point.
        var at = zone.Transform.TransformPoint(zone.Center) + w.Pet.Transform.Forward * 0.2f;
        var deer = w.Bare(at: at);
        deer.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f);
        w.Host.Step(3);
        Assert.Equal(life, deer.life);
        if (life < 100f) Assert.Same(deer, w.Pet.GetComponentInChildren<HuskyAttackTrigger>()!.enemy);
    }

    /// <summary>
    /// Yaw 0 runs towards +z, 90 towards +x, 180 towards -z and 270 towards -x.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    [InlineData(180f, false)]
    [InlineData(270f, false)]
    public void Running_into_a_hydrant_sets_it_off_only_moving_towards_positive_x_or_z(float yaw, bool sprays)
    {
        SceneFireHydrantAction hydrant = null!;
        using var w = new WildWorld(screen: false, extra: world =>
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rot.Euler(0, yaw, 0));
            world.Pet!.Transform.Rotation = Rot.Euler(0, yaw, 0);
            var go = new GameObject("Hydrant") { Layer = GameLayers.Firehydrant };
            // Placed 2.2 ahead on the line of the run; raising it by half its height of 1 puts its
            // foot at 0.
            go.Transform.Position = dir * 2.2f + new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
            var water = new GameObject("Water");
            water.SetActive(false);
            hydrant = go.AddComponent<SceneFireHydrantAction>();
            hydrant.itemType = SceneItemType.FireHydrant;
            hydrant.waterFX = water;
        });
        TouchInput.Active.SetWidgetStick(new Vector2(0, 1f));
        w.Host.RunFor(1f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        Assert.Equal(sprays, hydrant.waterFX!.ActiveSelf);
    }

    [Fact]
    public void Picking_up_holds_the_body_at_the_mouth_and_dropping_gives_it_back_its_parent_and_body()
    {
        using var w = new WildWorld(screen: false);
        var bite = w.Pet!.GetComponentInChildren<HuskyAttackTrigger>()!;
        var rabbit = w.Animal("Rabbit_01", new Vector3(3, 0, 3));
        var corn = rabbit.GetComponent<CornController>()!;
        // Noted before the pick-up, because lifting moves the body under hornParent.
        var home = corn.Transform.Parent;
        bite.corn = corn;

        bite.SetLickAction();
        Assert.True(bite.isHornOn);
        Assert.True(corn.isHornOn);
        Assert.Same(bite.hornParent, corn.Transform.Parent);
        Assert.False(corn.coll!.Enabled);
        Assert.True(corn.rigid!.IsKinematic);
        Assert.False(corn.rigid.UseGravity);

        // The same call picks up and drops: with a body held, it releases it, restores parent,
        // collider and physics, and forgets it.
        bite.SetLickAction();
        Assert.False(bite.isHornOn);
        Assert.Null(bite.corn);
        Assert.False(corn.isHornOn);
        Assert.Same(home, corn.Transform.Parent);
        Assert.True(corn.coll.Enabled);
        Assert.False(corn.rigid.IsKinematic);
        Assert.True(corn.Transform.LocalPosition.Y >= 0f);
    }

    [Fact]
    public void A_held_body_that_was_destroyed_counts_as_none()
    {
        using var w = new WildWorld(screen: false);
        var bite = w.Pet!.GetComponentInChildren<HuskyAttackTrigger>()!;
        var rabbit = w.Animal("Rabbit_01", new Vector3(3, 0, 3));
        bite.corn = rabbit.GetComponent<CornController>();
        bite.SetLickAction();
        // The step after Destroy lets the destruction take effect while bite still holds its
        // reference. The next lick must then clear the hold without an error.
        EngineObject.Destroy(rabbit.GameObject);
        w.Host.Step();
        bite.SetLickAction();
        Assert.False(bite.isHornOn);
        Assert.Null(bite.corn);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(false, AnimalAnimator.SleepID)]
    [InlineData(true, 0)]
    public void Action_4_puts_a_living_pet_to_sleep_and_a_dead_one_stays_still(bool dead, int idInt)
    {
        using var w = new WildWorld(screen: false);
        if (dead) w.Move!.Death();
        TouchInput.Active.Tap(4);
        w.Host.Step(2);
        Assert.Equal(idInt, w.Pet!.GetComponent<AnimalAnimator>()!.IDInt);
    }

    [Fact]
    public void In_the_meadow_three_bites_kill_a_deer_and_its_body_can_be_carried_off()
    {
        using var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        Assert.True(host.LoadScene(DevWildScene.Name));
        host.Step();
        var h = host.Engine.Scenes.Handle<DevWildHandles>()!;
        var deer = h.Animals.First(a => a.GameObject.Name.StartsWith("Deer", StringComparison.Ordinal));
        // Switches off entry on the deer's own sensors, so they do not respond to the pet standing
        // next to it.
        foreach (var s in deer.GetComponentsInChildren<TriggerSensor>()) s.enter = false;
        var p = h.Pet.Transform;
        deer.Transform.Position = p.Position + p.Forward * 1.1f;
        // At 10 a bite, 25 goes to 15, 5 and -5, so the third bite kills. The loop stops early on
        // death and spends no more taps.
        deer.life = 25f;
        host.Step();
        for (int i = 0; i < 3 && !deer.Death; i++)
        {
            TouchInput.Active.Tap(2);
            host.RunFor(0.7f);
        }
        Assert.True(deer.Death);
        Assert.Equal(1, Prefs.GetInt("DeerCount", 0));
        Assert.Equal("x1 Deer", h.Screen!.Screen.tasklbl!.Text);
        Assert.True(h.Screen.Lick.GameObject.ActiveSelf);

        host.RunFor(1f);
        TouchInput.Active.Tap(3);
        host.Step(2);
        Assert.True(deer.GetComponent<CornController>()!.isHornOn);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

/// <summary>
/// Checks the ways out of the hunting screen and the two ways the husky leaves the ground.
/// </summary>
public sealed class HuskyWaysTests
{
    /// <summary>
    /// The id is appended to OutDoor, so "1" gives OutDoor1 and an empty id gives OutDoor; null
    /// stands for the way back to GameScene, which also asks for loading ads.
    /// </summary>
    [Theory]
    [InlineData("1", "OutDoor1", false)]
    [InlineData("", "OutDoor", false)]
    [InlineData(null, "GameScene", true)]
    public void The_hunting_screen_leaves_through_the_loading_scene(string? outdoorId, string target, bool loadingAds)
    {
        using var w = new WildWorld(husky: false);
        w.Host.Engine.Scenes.Register("LoadScreen", _ => new GameObject("Loading"));
        // Cleared first, so a true afterwards must come from BackGameScene.
        Game.Shell.PlayerPrefsKey.IsShowLoadingAds = false;
        if (outdoorId == null) w.Ui!.BackGameScene();
        else w.Ui!.OutDoor(outdoorId);
        w.Host.Step();
        // The target is just noted for the loading scene; the active scene at this point is
        // LoadScreen itself.
        Assert.Equal(target, Game.Shell.PlayerPrefsKey._sceneToLoad);
        Assert.Equal(loadingAds, Game.Shell.PlayerPrefsKey.IsShowLoadingAds);
        Assert.Equal("LoadScreen", w.Host.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The bounds lie 0.5 below the lifts of 4 and 8, which leaves room for gravity during the
    /// frame that a tapped jump needs.
    /// </summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 7.5f)]
    public void A_jump_lifts_the_husky_by_4_and_a_trampoline_spring_by_8(bool spring, float atLeast)
    {
        using var w = new WildWorld(screen: false);
        w.Host.RunFor(0.5f);
        var body = w.Pet!.GetComponent<Host.Physics.Rigidbody>()!;
        // PlayerSpring sets the velocity within the call, while a tap is read in the next frame
        // and so needs a step.
        if (spring) w.Move!.PlayerSpring();
        else
        {
            TouchInput.Active.Tap(1);
            w.Host.Step();
        }
        Assert.True(body.Velocity.Y >= atLeast, body.Velocity.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var anim = w.Pet.GetComponent<Animator>()!;
        w.Host.Step(2);
        Assert.Equal(spring ? WildAnimators.SpringState : "jump", Shorten(anim));
    }

    /// <summary>The state the animator is in or fading into.</summary>
    private static string Shorten(Animator a)
    {
        // During a fade the next state is the one being entered, so it goes first; the current
        // state counts when no fade is running.
        var next = a.GetNextAnimatorStateInfo(0);
        var s = next.IsValid ? next : a.GetCurrentAnimatorStateInfo(0);
        // A state outside the three known ones gives "?", which makes the assertion fail.
        foreach (var n in new[] { WildAnimators.SpringState, "jump", WildAnimators.IdleState }) if (s.IsName(n)) return n;
        return "?";
    }
}

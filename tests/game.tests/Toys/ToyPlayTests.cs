/*
 * Plays the pet's toys from start to end in a headless home scene and checks which toy starts, how
 * a ball volley and a frisbee fetch run, and how a play ends or is cut short. Each test builds its
 * own ToyWorld, raises a value on the pet, steps the host and then reads flags, positions and log
 * entries. The pet's isMove tells whether a ball or frisbee play is still running. A volley goes
 * through ReadyToThrow first, since a throw starts with the pet at its far spot. FetchAt instead
 * freezes a fetch in a chosen position, so that a single step decides one condition.
 */
using System.Numerics;
using Game.Home;
using Game.Home.Toys;
using Game.Shell;
using Host;
using Host.Platform.Ads;
using States = Game.Home.RepeatStateMachine.AnimalsStates;

namespace Game.Tests.Toys;

public class ToyPlayTests
{
    [Theory]
    [InlineData("husky", 11, 1)]    // a right swipe or the ball button
    [InlineData("husky", 12, 12)]
    [InlineData("husky", 15, 0)]    // the husky has no trampoline
    [InlineData("husky", 1, 0)]     // nor ball on the first action
    [InlineData("cat", 1, 1)]
    [InlineData("cat", 5, 5)]
    [InlineData("cat", 15, 15)]
    [InlineData("cat", 11, 0)]
    public void Each_kind_starts_its_own_toys_from_the_pets_numbers(string variant, int value, int moveType)
    {
        using var w = new ToyWorld(variant);
        w.Raise(value);
        w.Host.Step();
        // Type 0 means that no play began, so the three checks after this one flip with it: 11
        // gives a husky type 1, a stopped repeat state and hidden buttons, while the same 11
        // leaves a cat idle with its buttons showing.
        Assert.Equal(moveType, w.Toys.Dispatcher.MoveType);
        Assert.Equal(moveType != 0, w.Pet.isMove);
        Assert.Equal(moveType != 0 ? States.Stop : States.Idle, w.Repeat);
        Assert.Equal(moveType == 0, w.AllButtonsShown);
    }

    [Theory]
    [InlineData("cat", 4f)]
    [InlineData("dogs", 2.5f)]
    public void The_second_toy_stays_longer_for_a_cat(string variant, float seconds)
    {
        using var w = new ToyWorld(variant);
        var item = w.Toys.Dispatcher.itemObj!;
        w.Raise(2);
        Assert.True(item.ActiveSelf);
        // This toy shows an item but leaves isMove false, so its end can be seen only on the item
        // itself.
        Assert.False(w.Pet.isMove);
        // The item is checked 0.1 s before and 0.1 s after the expected end: at 3.9 s and 4.1 s
        // for the cat, at 2.4 s and 2.6 s for the dogs.
        w.Host.RunFor(seconds - 0.1f);
        Assert.True(item.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.False(item.ActiveSelf);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void A_husky_play_refills_happiness_at_its_start(int value)
    {
        using var w = new ToyWorld();
        PlayerPrefsKey.HappyValue = 30;
        w.Raise(value);
        // No host step runs between the raise and these reads, so both the refill from 30 to 70
        // and its time stamp must be written within the raise itself.
        Assert.Equal(70, PlayerPrefsKey.HappyValue);
        Assert.Equal(TickStamp.Now(), Prefs.GetString(PlayerStateManager.HappyTimeKey, ""));
        // a miss takes nothing back
        w.Toys.Dispatcher.Enabled = false;
        Assert.Equal(70, PlayerPrefsKey.HappyValue);
    }

    [Theory]
    [InlineData("husky", 11)]
    [InlineData("husky", 12)]
    [InlineData("cat", 5)]
    [InlineData("cat", 15)]
    public void Putting_the_toys_away_mid_play_frees_the_pet(string variant, int value)
    {
        using var w = new ToyWorld(variant);
        w.Raise(value);
        w.Host.RunFor(0.6f);
        Assert.True(w.Pet.isMove);
        // Hiding the root is the only signal given. One step later nothing of the play may remain:
        // a leftover tween or agent would go on moving a pet that already counts as free.
        w.Toys.Root.SetActive(false);
        w.Host.Step();
        Assert.False(w.Pet.isMove);
        Assert.True(w.AllButtonsShown);
        Assert.Equal(States.Idle, w.Repeat);
        Assert.False(w.Toys.Agent.Enabled);
        Assert.False(global::Host.Tweens.Tweening.IsTweening(w.H.Pet.Transform));
    }

    // ---------------------------------------------------------------- ball volley

    private static void ReadyToThrow(ToyWorld w)
    {
        w.Raise(11);
        w.Host.RunUntil(() => w.Toys.Ball.IsFirst, 400, "the pet at its far spot");
    }

    /// <summary>Taps the ball and returns the seconds until the pet heads it back, and the point it was aimed at.</summary>
    private static (float seconds, Vector3 aim, Vector3 landed) Throw(ToyWorld w)
    {
        var ball = w.Toys.Ball;
        w.TapBall();
        Assert.True(ball.IsMove);
        // A flight time within two fixed steps of zero shows that the flight began with this tap.
        Assert.True(ball.dTime <= 2 * Time.FixedDelta);
        // Read before the wait, so that a later change of target cannot be taken for the aim of
        // this throw.
        var aim = ball.pointB;
        float start = Time.SinceStart;
        Vector3 landed = default;
        // The condition also records: every check before IsBack is set overwrites landed, which
        // leaves the last position before the pet headed the ball. A read after the wait could
        // give a ball already flying back.
        w.Host.RunUntil(() =>
        {
            if (!ball.IsBack) landed = ball.Ball!.Position;
            return ball.IsBack;
        }, 400, "headed back");
        return (Time.SinceStart - start, aim, landed);
    }

    [Fact]
    public void Every_throw_reaches_the_pet_in_three_seconds_also_in_a_second_volley()
    {
        using var w = new ToyWorld();
        // Both volleys share one world, so anything the first leaves behind would show up in the
        // timing or landing point of the second.
        for (int volley = 0; volley < 2; volley++)
        {
            ReadyToThrow(w);
            var (seconds, aim, landed) = Throw(w);
            Assert.InRange(seconds, 2.9f, 3.15f);
            Assert.True(Vector3.Distance(aim, landed) < 0.25f, $"volley {volley}: landed at {landed}, aimed at {aim}");
            // let it fall on the player's side
            w.Host.RunUntil(() => w.Toys.Ball.IsBackIdle, 400, "missed");
            // The miss comes before the pet is home again, so the loop also waits for isMove to
            // fall before it raises the next volley.
            w.Host.RunUntil(() => !w.Pet.isMove, 400, "volley over");
        }
    }

    [Fact]
    public void A_tap_on_the_way_out_does_nothing_and_one_on_the_way_back_returns_the_ball()
    {
        using var w = new ToyWorld();
        var ball = w.Toys.Ball;
        ReadyToThrow(w);
        w.TapBall();
        // 1.2 s is less than half of the three-second flight, so the next tap meets the ball on
        // its way out and must leave its target unchanged.
        w.Host.RunFor(1.2f);
        var outward = ball.pointB;
        w.TapBall();
        Assert.False(ball.IsBack);
        Assert.Equal(outward, ball.pointB);
        w.Host.RunUntil(() => ball.IsBack, 400, "headed back");
        w.Host.RunFor(1.5f);
        // Confirms that the ball has come back as far as BallPos before it is tapped, so a failure
        // further down points to the tap and not to its timing.
        Assert.True(ball.Ball!.Position.Z >= ball.BallPos!.Position.Z);
        w.TapBall();
        Assert.False(ball.IsBack);
        Assert.True(ball.IsMove);
        // The target of a returned ball may lie up to 1 to either side of BallEndPos in X, while
        // its Z has to match to three decimals.
        Assert.InRange(ball.pointB.X, ball.BallEndPos!.Position.X - 1f, ball.BallEndPos.Position.X + 1f);
        Assert.Equal(ball.BallEndPos.Position.Z, ball.pointB.Z, 3);
        Assert.True(w.Animator.GetBool("Run"));
    }

    [Fact]
    public void A_missed_ball_sends_the_pet_home_happy_and_ends_the_play()
    {
        using var w = new ToyWorld();
        ReadyToThrow(w);
        Throw(w);
        // The log entry marks the moment the pet is sent home. The ball is hidden by then, but
        // isMove holds until the pet has arrived, within the 2.1 s that follow.
        w.Host.RunUntil(() => w.LogCount("----------MoveToIdlePos-----------") == 1, 400, "missed");
        Assert.False(w.Toys.Ball.Ball!.GameObject.ActiveSelf);
        Assert.True(w.Pet.isMove);
        w.Host.RunFor(2.1f);
        Assert.False(w.Pet.isMove);
        Assert.True(w.AllButtonsShown);
        Assert.Equal(States.Idle, w.Repeat);
        Assert.Equal(w.H.PlayerPos.Position, w.H.Pet.Transform.Position);
        w.Host.Step(3);
        // After three steps the animator may still be blending, so happy is accepted as the
        // current state or as the next one.
        Assert.True(w.Animator.GetCurrentAnimatorStateInfo(0).IsName("happy") || w.Animator.GetNextAnimatorStateInfo(0).IsName("happy"));
    }

    [Theory]
    [InlineData(VideoShowResult.Finished, 1)]
    [InlineData(VideoShowResult.Skipped, 0)]
    [InlineData(VideoShowResult.Failed, 0)]
    public void The_ball_is_bought_only_by_a_finished_video(VideoShowResult result, int bought)
    {
        using var w = new ToyWorld(ads: true);
        w.Host.RunFor(1f);
        // Set before the click, so that the video opened by it ends with this result.
        w.Stand.Settings.ForcedResult = result;
        var badge = w.Toys.Buttons.ButtonPoint!;
        Assert.True(badge.ActiveSelf);
        w.Toys.Buttons.ClickButton();
        Assert.Equal("HaveBuyBall", w.Toys.Buttons.videoAdTag);
        // ToyWorld sets the ad length to 1 s, so 2.5 s leaves room for the video to end and its
        // result to be stored.
        w.Host.RunFor(2.5f);
        Assert.Equal(bought, Prefs.GetInt("HaveBuyBall", 0));
        Assert.Equal(bought == 0, badge.ActiveSelf);
    }

    // ---------------------------------------------------------------- frisbee

    private static MoveItemFrisBee FetchAt(ToyWorld w, Vector3 frisbee, Vector3 pet, bool back)
    {
        var f = w.Toys.Frisbee;
        // A real fetch is started first, then the lines below overwrite whatever would move the
        // frisbee or the pet.
        w.Raise(12);
        w.Host.Step();
        // hold the scene still: no agent, a frisbee that stays where it is put
        f.PlayerAgent!.Enabled = false;
        f.FrisBee!.GetComponent<global::Host.Physics.Rigidbody>()!.IsKinematic = true;
        f.FrisMoveSet!.CancelInvoke();
        f.FrisBee.Position = frisbee;
        f.SetPos = new Vector3(frisbee.X, 0, frisbee.Z);
        // This flag chooses the half of the fetch that the next step judges: false for the
        // pick-up, true for the drop at home.
        f.IsFrisBeeBack = back;
        f.IsMove = true;
        w.H.Pet.Transform.Position = pet;
        return f;
    }

    [Theory]
    [InlineData(0.5f, 1.9f, true)]
    [InlineData(0.6f, 1.0f, false)]  // still in the air
    [InlineData(0.2f, 2.1f, false)]  // too far
    public void The_frisbee_is_picked_up_only_once_landed_and_near(float height, float distanceSq, bool picked)
    {
        using var w = new ToyWorld();
        // The cases give squared distances, so the root places the pet: 1.9 becomes about 1.38
        // along X. The second case fails by its height of 0.6 alone, the third by its distance
        // alone.
        var f = FetchAt(w, new Vector3(1f, height, 1f), new Vector3(1f + MathF.Sqrt(distanceSq), 0, 1f), back: false);
        w.Host.Step();
        Assert.Equal(!picked, f.IsMove);
        Assert.Equal(picked, f.IsInvoking(nameof(MoveItemFrisBee.ShowMouseFris)));
    }

    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(0.12f, false)]
    public void The_frisbee_is_dropped_only_at_home(float distanceSq, bool dropped)
    {
        using var w = new ToyWorld();
        var home = w.H.PlayerPos.Position;
        // 0.09 puts the pet 0.3 from home, where it drops the frisbee, and 0.12 about 0.35 away,
        // where it does not.
        var f = FetchAt(w, new Vector3(2, 0, 2), home + new Vector3(MathF.Sqrt(distanceSq), 0, 0), back: true);
        // The pick-up was bypassed, so the frisbee in the mouth has to be shown by hand.
        f.MouthFrisBee!.SetActive(true);
        w.Host.Step();
        Assert.Equal(dropped, !f.MouthFrisBee.ActiveSelf);
        Assert.Equal(dropped, f.IsInvoking(nameof(MoveItemFrisBee.ActionEnd)));
    }

    [Fact]
    public void A_fetch_brings_the_frisbee_home_and_ends_the_play()
    {
        using var w = new ToyWorld();
        var f = w.Toys.Frisbee;
        w.Raise(12);
        w.Host.RunUntil(() => f.MouthFrisBee!.ActiveSelf, 900, "picked up");
        w.Host.RunUntil(() => !w.Pet.isMove, 900, "home");
        Assert.False(f.MouthFrisBee!.ActiveSelf);
        Assert.True(w.AllButtonsShown);
        var p = w.H.Pet.Transform.Position;
        var home = w.H.PlayerPos.Position;
        // Height is left out and the distance stays squared. With 0.05 of slack the sum may reach
        // 0.15, about 0.39 from home.
        Assert.True((p.X - home.X) * (p.X - home.X) + (p.Z - home.Z) * (p.Z - home.Z) <= 0.1f + 0.05f);
    }

    // ---------------------------------------------------------------- mended faults

    [Fact]
    public void A_new_throw_during_a_fetch_drops_the_old_fetchs_pending_steps()
    {
        using var w = new ToyWorld();
        var f = w.Toys.Frisbee;
        w.Raise(12);
        w.Host.Step();
        // Queued by hand so that all three steps are pending together, whatever point the fetch
        // itself has reached.
        f.Invoke(nameof(MoveItemFrisBee.ShowMouseFris), 0.5f);
        f.Invoke(nameof(MoveItemFrisBee.DelayMove), 1f);
        f.Invoke(nameof(MoveItemFrisBee.ActionEnd), 1f);
        f.MouthFrisBee!.SetActive(true);
        f.StartMove();
        Assert.False(f.IsInvoking(nameof(MoveItemFrisBee.ShowMouseFris)));
        Assert.False(f.IsInvoking(nameof(MoveItemFrisBee.DelayMove)));
        Assert.False(f.IsInvoking(nameof(MoveItemFrisBee.ActionEnd)));
        Assert.False(f.MouthFrisBee.ActiveSelf);
        // the frisbee's own push is the new throw's, not the old one's
        Assert.True(f.FrisMoveSet!.IsInvoking(nameof(FrisBeeMove.DelayMove)));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Stopping_the_ball_or_frisbee_stops_the_pets_moves_too(int value)
    {
        using var w = new ToyWorld();
        w.Raise(value);
        w.Host.RunFor(1.2f);
        if (value == 11) w.Toys.Ball.Stop(); else w.Toys.Frisbee.Stop();
        // Taken right after the stop: an equal position two seconds later shows that no tween,
        // agent or delayed step still drives the pet.
        var at = w.H.Pet.Transform.Position;
        w.Host.RunFor(2f);
        Assert.Equal(at, w.H.Pet.Transform.Position);
        Assert.False(w.Toys.Agent.Enabled);
        Assert.False(w.Pet.isMove);
    }

    [Fact]
    public void Leaving_mid_play_and_coming_back_gives_a_fresh_room_whose_toys_play()
    {
        using var w = new ToyWorld();
        w.Raise(12);
        w.Host.RunFor(1f);
        // The empty scene gives the host somewhere to go, so the room is left in mid play and then
        // built anew.
        w.Host.Engine.Scenes.Register("Empty", _ => { });
        Assert.True(w.Host.LoadScene("Empty"));
        w.Host.Step(2);
        Assert.True(w.Host.LoadScene("GameScene"));
        w.Host.Step(2);
        var h = w.Host.Engine.Scenes.Handle<Game.Scenes.GameScene.Handles>()!;
        Assert.NotSame(w.H, h);
        w.Host.RunFor(4f);
        Assert.False(h.Controller.isMove);
        Assert.True(h.Toys.Buttons.ActionButtons.All(b => b!.ActiveSelf));
        // Raise would go through w.H to the pet of the first room, so the value is given to the
        // new controller directly.
        h.Controller.IdleAnimation(11);
        w.Host.RunUntil(() => h.Toys.Ball.IsFirst, 400, "ready to throw again");
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

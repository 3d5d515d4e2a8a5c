/*
 * Loads the real home scene with chosen needs and checks that the think bubble, the pet and its
 * animator agree on the most urgent one. The stamps and needs are saved before the load so that
 * the scene starts from them. One class checks what is shown and where; the other taps the bubble
 * and follows the feeding through to its closing.
 */
using Game.Home;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Needs;

public class HomeSceneNeedsTests
{
    /// <summary>
    /// One need at a time is set to 20 while the others stay at 80, so each row has a single
    /// possible prompt: 0 for hunger, 1 for sleep, 2 for unhappiness.
    /// </summary>
    [Theory]
    [InlineData(20, 80, 80, 0, PlayerStateManager.EnumStatus.Hunger)]
    [InlineData(80, 20, 80, 1, PlayerStateManager.EnumStatus.Sleep)]
    [InlineData(80, 80, 20, 2, PlayerStateManager.EnumStatus.NoHappy)]
    public void The_home_scene_shows_the_most_urgent_need_over_the_pets_head(int hunger, int sleep, int happy, int prompt, PlayerStateManager.EnumStatus mood)
    {
        using var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        // The stamps take the host clock's present time, so no time appears to have passed that
        // would lower the needs set next.
        NeedsFixture.StampAll(host.Clock.Now);
        NeedsFixture.SetNeeds(hunger, sleep, happy);
        Assert.True(host.LoadScene(GameScene.SceneName));
        host.Step(60);

        var manager = EngineObject.FindObjectOfType<PlayerStateManager>();
        Assert.NotNull(manager);
        var bubble = manager.thinkBubble!;
        Assert.Equal(prompt, bubble.CurrentState);
        // the mood reaches the scene's pet and its animator
        Assert.Same(SceneManager.Handle<GameScene.Handles>()!.Controller, manager.playerController);
        // The animator receives the mood as its enum number, so renumbering EnumStatus would
        // change which animation plays.
        Assert.Equal((int)mood, SceneManager.Handle<GameScene.Handles>()!.Model.Animator.GetInteger("IDInt"));
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        Assert.True(bubble.States[prompt]!.ActiveSelf);

        // it floats over the head collider of the scene's pet and is whole on screen
        var pet = SceneManager.Handle<GameScene.Handles>()!.Pet;
        var follow = bubble.GetComponent<UIFollowWorld>()!;
        Assert.Equal("Head", follow.Target!.GameObject.Name);
        // The head must belong to this scene's pet; the name alone would also match another object
        // called Head.
        Assert.True(follow.Target.IsChildOf(pet.Transform));
        Assert.Same(follow.Target.GameObject, manager.thinkFollowObj);
        // The body is measured, not the root that follows the head, because the body is what could
        // stick out past an edge.
        var body = UIRect.Of(bubble.Think!).ScreenRect;
        Assert.True(body.X >= 0 && body.Y >= 0 && body.XMax <= host.Engine.Screen.Width && body.YMax <= host.Engine.Screen.Height);
    }
}

public class HomeSceneBubbleTapTests
{
    [Fact]
    public void Tapping_the_hungry_bubble_feeds_the_pet_and_the_bubble_closes()
    {
        using var host = new HeadlessHost();
        // the pet is tapped: no one-time more-games popup over it
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        NeedsFixture.StampAll(host.Clock.Now);
        NeedsFixture.SetNeeds(20, 80, 80);
        Assert.True(host.LoadScene(GameScene.SceneName));
        var manager = EngineObject.FindObjectOfType<PlayerStateManager>()!;
        var bubble = manager.thinkBubble!;
        var animator = SceneManager.Handle<GameScene.Handles>()!.Model.Animator;
        // the entry animation refuses actions; wait until the pet stands idle
        host.Step(5);
        // An action asked for during a transition could still be refused, so both the Idle tag and
        // the end of the transition are awaited, for at most 1200 frames.
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle") && !animator.IsInTransition(0), 1200, "the pet to stand idle");
        Assert.Equal(0, bubble.CurrentState);

        var cloud = bubble.Think!.GetComponentInChildren<UIButton>()!;
        host.TapUI(cloud);

        // Feeding adds 30, so 20 becomes 50. That is above the hunger limit of 40, and with
        // happiness at 80 the mood turns to Happy.
        Assert.Equal(50, PlayerPrefsKey.HungerValue);
        Assert.Equal(13, SceneManager.Handle<GameScene.Handles>()!.Controller.ActionNumber);
        Assert.Equal(PlayerStateManager.EnumStatus.Happy, manager._CurrentStatus);
        // Half a second is enough for the close animation to end and the bubble to be switched
        // off.
        host.RunFor(0.5f);
        Assert.False(bubble.GameObject.ActiveSelf);
    }
}

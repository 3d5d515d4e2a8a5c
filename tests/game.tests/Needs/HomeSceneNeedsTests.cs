using Game.Home;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Needs;

public class HomeSceneNeedsTests
{
    [Theory]
    [InlineData(20, 80, 80, 0)]
    [InlineData(80, 20, 80, 1)]
    [InlineData(80, 80, 20, 2)]
    public void TheHomeSceneShowsTheMostUrgentNeedOverThePetsHead(int hunger, int sleep, int happy, int prompt)
    {
        using var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        NeedsFixture.StampAll(host.Clock.Now);
        NeedsFixture.SetNeeds(hunger, sleep, happy);
        Assert.True(host.LoadScene(GameScene.SceneName));
        host.Step(60);

        var manager = EngineObject.FindObjectOfType<PlayerStateManager>();
        Assert.NotNull(manager);
        var bubble = manager.thinkBubble!;
        Assert.Equal(prompt, bubble.CurrentState);
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        Assert.True(bubble.States[prompt]!.ActiveSelf);

        // it floats over the head collider of the scene's pet and is whole on screen
        var pet = GameScene.Current!.Pet;
        var follow = bubble.GetComponent<UIFollowWorld>()!;
        Assert.Equal("Head", follow.Target!.GameObject.Name);
        Assert.True(follow.Target.IsChildOf(pet.Transform));
        Assert.Same(follow.Target.GameObject, manager.thinkFollowObj);
        var body = UIRect.Of(bubble.Think!).ScreenRect;
        Assert.True(body.X >= 0 && body.Y >= 0 && body.XMax <= host.Engine.Screen.Width && body.YMax <= host.Engine.Screen.Height);
    }
}

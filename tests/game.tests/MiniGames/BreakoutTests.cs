using System.Numerics;
using Game.MiniGames.Breakout;
using Game.Scenes;
using Game.Shell;
using Host;

namespace Game.Tests.MiniGames;

public class BreakoutTests
{
    private sealed class Game : IDisposable
    {
        public MiniGameWorld W { get; }
        public GameBreakScene.Handles H { get; private set; }
        public GameBreakManager M => H.Manager;

        public Game(bool adManager = false, string fill = "none", int seed = 12345)
        {
            W = new MiniGameWorld(adManager, fill, seed);
            H = W.Load<GameBreakScene.Handles>("GameBreak");
        }

        public void Reload()
        {
            H = W.Load<GameBreakScene.Handles>("GameBreak");
        }

        /// <summary>Launches with Space (the keyboard's press).</summary>
        public void Launch() => W.Host.PressKey(Key.Space);

        public List<Ball> Balls => EngineObject.FindObjectsOfType<Ball>();

        /// <summary>Keeps the paddle under the lowest ball, as a player would.</summary>
        public void Follow()
        {
            var low = Balls.OrderBy(b => b.Transform.Position.Z).FirstOrDefault();
            if (low == null) return;
            var p = H.Paddle.Transform.Position;
            H.Paddle.Transform.Position = new Vector3(Math.Clamp(low.Transform.Position.X + 0.8f, -H.Paddle.freedom, H.Paddle.freedom), p.Y, p.Z);
        }

        public void LoseAllBalls()
        {
            foreach (var b in Balls) EngineObject.Destroy(b.GameObject);
            W.Host.Step(2);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_followed_ball_clears_the_board_without_ever_leaving_it_and_the_win_pays_the_coins()
    {
        using var g = new Game();
        int coins = g.W.Coins;
        g.Launch();
        Assert.Equal(GameBreakManager.GameState.Playing, g.M.currentState);
        float maxSpeed = 0;
        for (int f = 0; f < 60 * 240 && g.M.currentState == GameBreakManager.GameState.Playing; f++)
        {
            g.Follow();
            g.W.Host.Step();
            foreach (var b in g.Balls)
            {
                var p = b.Transform.Position;
                Assert.InRange(p.X, -GameBreakScene.WallX + 1, GameBreakScene.WallX - 1);
                Assert.True(p.Z < GameBreakScene.TopWallZ - 1 + 0.01f, "a ball went through the top wall");
                Assert.InRange(p.Y, -0.01f, 0.01f);
                maxSpeed = MathF.Max(maxSpeed, b.GetComponent<Host.Physics.Rigidbody>()!.Velocity.Length());
            }
        }
        Assert.Equal(GameBreakManager.GameState.Completed, g.M.currentState);
        Assert.All(g.H.Blocks, b => Assert.True(b.BlockIsDestroyed));
        Assert.True(g.M.score > 50 * 5);
        Assert.Equal(10, g.M.coin);
        Assert.Equal(coins + 10, g.W.Coins);
        Assert.True(g.M._objresult!.ActiveSelf);
        Assert.Equal(g.M.score, g.W.Host.Engine.Prefs.GetInt("GameBreakBestScore", 0));
        Assert.InRange(maxSpeed, 24.9f, 30.5f);
    }

    [Fact]
    public void A_missed_ball_ends_the_run_as_lost()
    {
        using var g = new Game();
        g.Launch();
        g.H.Paddle.Transform.Position = new Vector3(g.H.Paddle.freedom, 0, GameBreakScene.PaddleZ);
        g.W.Host.RunUntil(() => g.M.currentState != GameBreakManager.GameState.Playing, 60 * 30, "lost");
        Assert.Equal(GameBreakManager.GameState.Failed, g.M.currentState);
        Assert.Equal(g.M.GameFailedText, g.M.FeedbackText!.Text);
        Assert.True(g.M._objresult!.ActiveSelf);
        Assert.False(g.M._objmain!.ActiveSelf);
    }
}

using System.Numerics;
using Game.Scenes;
using GameJump;
using Host;
using Host.Testing;

namespace Game.Tests.MiniGames.Jump;

/// <summary>A run of the jump game with a stand-in for the mini-game menu.</summary>
internal sealed class JumpWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public bool Reuse { get; }

    public JumpWorld(bool reuse = true, int initialRows = 3)
    {
        Reuse = reuse;
        Host = new HeadlessHost(new HeadlessOptions());
        Host.Engine.Scenes.Register(GameJumpScene.Name, e =>
        {
            var h = GameJumpScene.Create(e, reuse);
            h.Manager.initialRows = initialRows;
            return h;
        });
        Host.Engine.Scenes.Register("Games", e => new GameObject("GamesRoot"));
        Host.LoadScene(GameJumpScene.Name);
    }

    public GameJumpScene.Handles H => Host.Engine.Scenes.Handle<GameJumpScene.Handles>()!;
    public GameJumpManager M => H.Manager;
    public PlayerController Pet => H.Player;
    public string Scene => Host.Engine.Scenes.ActiveScene.Name;

    /// <summary>Runs until the start panel is up, presses play and waits until the pet stands on the first plane and may jump.</summary>
    public JumpWorld Play()
    {
        Host.RunUntil(() => H.UI.panelpause!.ActiveSelf, 300, "start panel");
        Host.TapUI(H.Buttons["PlayButton"]);
        Host.RunUntil(() => !Pet.touchDisable, 300, "touch enabled");
        Host.Step(10);
        if (M.initialRows == 0)
        {
            // rows made by the taps go far ahead, so only the test's own planes are in reach
            M.randomLeftPosition += new Vector3(0, 0, 90f);
            M.randomRightPosition += new Vector3(0, 0, 90f);
        }
        return this;
    }

    /// <summary>A still plane of a type right where the next jump ends.</summary>
    public PlaneController PlaneAhead(int type, float dz = 3f)
    {
        var go = EngineObject.Instantiate(H.PlaneTemplates[type]);
        go.Transform.Position = new Vector3(Pet.Transform.Position.X, M.firstPlane!.Transform.Position.Y, Pet.Transform.Position.Z + dz);
        go.SetActive(true);
        var pc = go.GetComponent<PlaneController>()!;
        pc.gameManager = M;
        pc.speed = 0f;
        pc.dir = Vec.Left;
        Host.Step();
        return pc;
    }

    public void Jump() => Host.PressKey(Key.Space);

    /// <summary>Taps and waits until the jump has ended in a landing or a fall.</summary>
    public void JumpAndLand()
    {
        Jump();
        Host.RunUntil(() => !Pet.isTouched || M.playerHasFallen, 200, "landing");
    }

    public void Dispose() => Host.Dispose();
}

/*
 * Moves the first platform through a chain of coroutines. Start remembers the placed position and
 * shifts the plane back 20 units. The Start event then runs WaitAndAppear, which brings it in and
 * hands over to WaitAndHide; that waits for the player's count to reach 1, slides the plane away
 * and destroys it.
 */
using System.Collections;
using System.Numerics;
using Host;

namespace GameJump;

/// <summary>The starting plane: glides in under the pet when play starts and slides away after the first jump.</summary>
public sealed class FirstPlaneController : Behaviour
{
    public const float BackDistance = 20f, LeaveSpeed = 15f;

    public PlayerController? playerController;
    public Vector3 initialPos;

    protected override void OnEnable() => GameJumpManager.NewGameEvent += OnNewGameEvent;
    protected override void OnDisable() => GameJumpManager.NewGameEvent -= OnNewGameEvent;

    protected override void Start()
    {
        initialPos = Transform.Position;
        Transform.Position -= new Vector3(0, 0, BackDistance);
    }

    public void OnNewGameEvent(GameEvent gEvent)
    {
        if (gEvent == GameEvent.Start) StartRoutine(WaitAndAppear());
    }

    public IEnumerator WaitAndAppear()
    {
        while (UIManager.firstLoad) yield return null;
        var from = Transform.Position;
        float len = playerController?.waitTimeToEnableTouch ?? 0.5f;
        for (float t = 0; t < len; t += Time.Delta)
        {
            Transform.Position = Vector3.Lerp(from, initialPos, t / len);
            yield return null;
        }
        // The loop ends with t / len still below 1, and does not run at all when len is 0, so the
        // exact position is set here.
        Transform.Position = initialPos;
        yield return WaitAndHide();
    }

    public IEnumerator WaitAndHide()
    {
        while (playerController != null && playerController.count < 1) yield return null;
        yield return new WaitSeconds(0.5f);
        var cam = Host.Rendering.Camera.Main;
        while (true)
        {
            Transform.Position -= new Vector3(0, 0, LeaveSpeed * Time.Delta);
            // The slide ends without a camera, once a point 2 units ahead of the plane is behind
            // the camera, or 40 units past initialPos, which takes under 3 seconds at 15 units/s.
            if (cam == null || cam.WorldToViewportPoint(Transform.Position + new Vector3(0, 0, 2f)).Z < 0f || Transform.Position.Z < initialPos.Z - 40f) break;
            yield return null;
        }
        Destroy(GameObject);
    }
}

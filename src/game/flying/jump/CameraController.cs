using Host;

namespace GameJump;

/// <summary>Follows the pet forward: it lets the pet get one jump ahead, then closes the gap smoothly.</summary>
public sealed class CameraController : Behaviour
{
    public Transform? parentPlayer;
    public GameJumpManager? gameManager;
    public float originalDeltaZ;
    public float jumpDistance = 3f;

    private bool _recorded;

    protected override void LateUpdate()
    {
        if (parentPlayer == null) return;
        // signed: the camera's z minus the pet's
        float a = Transform.Position.Z - parentPlayer.Position.Z;
        if (!_recorded)
        {
            originalDeltaZ = a;
            _recorded = true;
            if (gameManager != null) jumpDistance = gameManager.jumpDistance;
            return;
        }
        if (gameManager != null && gameManager.gameOver) return;
        float d = originalDeltaZ - jumpDistance;
        if (a < d) Transform.Position += new System.Numerics.Vector3(0, 0, (d - a) * Time.SmoothDelta);
    }
}

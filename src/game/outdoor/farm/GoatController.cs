using Game.Outdoor.Wild;
using Host;
using Host.Audio;
using Host.Physics;

namespace Game.Outdoor.Farm;

/// <summary>
/// The goat's mouth, a trigger zone at its head: a <see cref="CornController"/> in reach is remembered; the lick
/// takes it into the mouth (tongue out, held on the spring joint) or drops what it holds. The joint stays connected
/// after a drop, as the goat's grip never lets go of the last thing it carried.
/// </summary>
public sealed class GoatController : Behaviour, IGoatMouth
{
    public GameObject? tougue0, tougue1;
    public Transform? mouthParent;
    public bool isMouthOn;
    public CornController? corn;
    public AudioSource? audioSouce;
    public AudioClip? lickChip, jumpChip;
    public Transform? front;
    public SpringJoint? joint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isMouthOn) return;
        var c = other.GetComponentInParent<CornController>();
        if (c != null) corn = c;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isMouthOn || !corn.Exists()) return;
        if (other.GetComponentInParent<CornController>() == corn) corn = null;
    }

    public void LickAction() => SetLickAction();

    public void SetLickAction()
    {
        if (audioSouce.Exists() && lickChip != null) audioSouce.PlayOneShot(lickChip);
        if (isMouthOn && corn.Exists())
        {
            Show(tougue0, true);
            Show(tougue1, false);
            corn.SetMouseDown();
            corn = null;
            isMouthOn = false;
            return;
        }
        // a held item destroyed since counts as none
        if (isMouthOn) isMouthOn = false;
        if (!corn.Exists()) return;
        Show(tougue0, false);
        Show(tougue1, true);
        corn.SetMouseOn(mouthParent, true);
        if (joint.Exists()) joint.Connect(corn.rigid.Exists() ? corn.rigid : corn.GetComponent<Rigidbody>());
        isMouthOn = true;
    }

    public void JumpSound()
    {
        if (audioSouce.Exists() && jumpChip != null) audioSouce.PlayOneShot(jumpChip);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Exists()) go.SetActive(on);
    }
}

/// <summary>The goat's bumps: a sound by what it ran into, for the farmyard's props on layers 21 and 22.</summary>
public sealed class GoatCollisionController : Behaviour
{
    public AudioClip? cornChip, daocaoChip, cabbageChip, boxChip, barrelChip;
    public AudioSource? audioSource;

    /// <summary>The clip for a bumped object's name.</summary>
    public AudioClip? ClipFor(string name)
    {
        if (name.Contains("Barrel", StringComparison.Ordinal)) return barrelChip;
        if (name.Contains("Box2_posui", StringComparison.Ordinal) || name.Contains("hezi_posui", StringComparison.Ordinal)) return boxChip;
        if (name.Contains("daocao", StringComparison.Ordinal)) return daocaoChip;
        return cornChip;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var go = collision.GameObject;
        if (go.Layer is not (Game.Art.GameLayers.FarmProp or Game.Art.GameLayers.FarmCrop)) return;
        if (!audioSource.Exists()) return;
        audioSource.Clip = ClipFor(go.Name);
        audioSource.Play();
    }
}

using System.Collections;
using Host;

namespace Game.Outdoor.Traffic;

/// <summary>
/// A traffic light cycling red, yellow, green and a blinking green. It only shows: cars do not stop for it.
/// With the defaults one cycle lasts 25 seconds.
/// </summary>
public sealed class TrafficLights : Behaviour
{
    public GameObject? Red, Yellow, Green;
    public float RedTime = 10f;
    public float GreenTime = 10f;
    public float DelayTime = 1f;

    protected override void Start() => StartRoutine(Cycle());

    private IEnumerator Cycle()
    {
        // the waits are made once: the cycle runs for the scene's life
        WaitSeconds red = new(RedTime), delay = new(DelayTime), green = new(GreenTime);
        while (true)
        {
            Show(Red, true); Show(Yellow, false); Show(Green, false);
            yield return red;
            Show(Red, false); Show(Yellow, true);
            yield return delay;
            Show(Yellow, false); Show(Green, true);
            yield return green;
            for (int i = 0; i < 2; i++)
            {
                Show(Green, false);
                yield return delay;
                Show(Green, true);
                yield return delay;
            }
            Show(Green, false);
        }
    }

    private static void Show(GameObject? lamp, bool on) => lamp?.SetActive(on);
}

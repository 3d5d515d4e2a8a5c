/*
 * Runs a level's seconds counter as a routine and writes it to a label. The count is static, so it
 * is shared by all instances, while isRunning and the routine handle belong to each one.
 * StartTimer resets the count and starts Wait; Stop and OnDisable clear the flag so that
 * StartTimer can run again.
 */
using System.Collections;
using Host;
using Host.UI;

namespace GameDrawLine;

/// <summary>The elapsed-time display of a level: counts whole seconds from 1 while running.</summary>
public sealed class Timer2 : Behaviour
{
    public UILabel? uiText;
    public static int timeInSeconds;
    public bool isRunning;
    private Routine? _wait;
    private static readonly WaitSeconds s_second = new(1f);

    static Timer2() => ProcessStatics.Register(static () => timeInSeconds = 0);

    protected override void Awake()
    {
        uiText ??= GetComponent<UILabel>();
        StartTimer();
    }

    protected override void Start() => StartTimer();

    public void StartTimer()
    {
        // Awake and Start both call this; without the guard a second routine would count every
        // second twice.
        if (isRunning) return;
        isRunning = true;
        timeInSeconds = 0;
        _wait = StartRoutine(Wait());
    }

    public void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        StopRoutine(_wait);
        _wait = null;
    }

    private IEnumerator Wait()
    {
        while (isRunning)
        {
            // Counting before the wait shows 1 at once and 2 a second later.
            timeInSeconds++;
            ApplyTime();
            yield return s_second;
        }
    }

    public void ApplyTime()
    {
        if (uiText != null) uiText.Text = "Time : " + timeInSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        // routines end with their owner; the next activation starts afresh
        isRunning = false;
        _wait = null;
    }
}

using System.Globalization;
using System.Numerics;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>Frame-rate readout in a strip along the bottom of the screen.</summary>
public sealed class FpsDisplay : PaintedScreen
{
    public float interval = 0.2f;
    public int Shown { get; private set; }
    private int _textFor = -1;
    private string _text = "";
    private int _frames;
    private double _lastReading = double.NaN;

    public override int PaintOrder => 20_000;

    protected override void LateUpdate()
    {
        // real time, not the capped frame time: below 3 fps a capped sum would read too high
        double now = Engine.Current.Time.RealtimeSinceStartup;
        if (double.IsNaN(_lastReading)) _lastReading = now - Time.UnscaledDelta;
        _frames++;
        double elapsed = now - _lastReading;
        if (elapsed >= interval && elapsed > 0)
        {
            Shown = (int)(_frames / elapsed);
            _frames = 0;
            _lastReading = now;
        }
    }

    public override void Paint(IUiPainter p)
    {
        float strip = p.Height / 10f;
        // the text fills the strip (font size = strip height), so its top-left is the strip's upper-left corner
        if (_textFor != Shown)
        {
            _textFor = Shown;
            _text = string.Format(CultureInfo.InvariantCulture, "FPS:{0}", Shown);
        }
        p.DrawText(_text, new Vector2(0f, 0f), strip, Color.White);
    }
}

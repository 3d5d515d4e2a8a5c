/*
 * Fades a ring of dots behind a moving head. Build must run first to create the dots; until then
 * Update loops over an empty array.
 */
using System.Numerics;
using Host;
using Host.UI;

namespace Game.MiniGames.Menu;

/// <summary>A ring of dots whose brightness runs round on real time, so it turns while the game clock is frozen.</summary>
public sealed class Spinner : Behaviour
{
    private const int Dots = 8;
    private const float TurnsPerSecond = 1.2f;
    private UISprite[] _dots = [];
    private Color _colour = Color.White;

    public void Build(UIRect parent, Color colour)
    {
        _colour = colour;
        _dots = new UISprite[Dots];
        float r = parent.Size.X * 0.38f;
        for (int i = 0; i < Dots; i++)
        {
            float a = MathF.PI / 2 - i * MathF.Tau / Dots;
            _dots[i] = UIBuild.Sprite(parent, "Dot", "Circle", new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, new Vector2(26, 26), colour);
        }
    }

    protected override void Update()
    {
        float head = Time.Unscaled * TurnsPerSecond * Dots;
        for (int i = 0; i < _dots.Length; i++)
        {
            // C# remainders keep the sign, hence the second modulo: head 0 and dot 3 give -3, then
            // 5. The result stays within 0 to 8, so alpha falls from 1 towards 0.15.
            float behind = ((head - i) % Dots + Dots) % Dots;
            _dots[i].Color = _colour.WithAlpha(1f - behind / Dots * 0.85f);
        }
    }
}

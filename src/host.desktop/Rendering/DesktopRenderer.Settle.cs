namespace Host.Desktop.Rendering;

internal sealed partial class DesktopRenderer
{
    private bool _settled;

    /// <summary>Settles the renderer at the start of the first frame, before the frame's own work.</summary>
    private sealed class FirstFrameSettle : EngineSubsystem
    {
        public DesktopRenderer? Renderer;
        public override int Order => int.MinValue;

        protected internal override void Input()
        {
            var r = Renderer;
            Renderer = null;
            r?.Settle();
        }
    }

    /// <summary>
    /// Before the renderer's own set-up and again before the first frame, where the process's memory peaks (GL
    /// context, shaders, fonts and the frame's own work on top of the scene build): a collection hands the build's
    /// garbage back to the system, then the UI atlas, ready with the scene and drawn by every screen, goes up and a
    /// second, small collection takes its CPU pixels. Done once the atlas is up.
    /// </summary>
    private void Settle()
    {
        if (_settled) return;
        Textures.Collect();
        if (Host.UI.UIAtlas.DefaultIfBuilt is not { } atlas) return;
        _settled = true;
        if (!atlas.Texture.HoldsPixels) return;
        Textures.Preload(atlas.Texture);
        Textures.Collect();
    }
}

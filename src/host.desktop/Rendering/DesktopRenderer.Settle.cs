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
    /// Once the renderer has its engine (the first scene is built) and again before the first frame, where the
    /// process's memory peaks: a collection hands the build's garbage back to the system, then the UI atlas, if start-up
    /// has not uploaded it already, goes up and a second, small collection takes its CPU pixels. Done once the atlas is
    /// up.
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

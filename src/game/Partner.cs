using System.Diagnostics.CodeAnalysis;
using Host;

namespace Game;

/// <summary>Checks on a partner reached through an interface.</summary>
public static class Partner
{
    /// <summary>Whether the partner is set and, when it is a scene component, not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] object? partner) => partner is EngineObject o ? o.Exists() : partner != null;
}

using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>A component the asset fixtures carry.</summary>
public sealed class Marker : ScriptBehaviour
{
    public string label = "";
}

/// <summary>A component no fixture carries.</summary>
public sealed class Unused : ScriptBehaviour;

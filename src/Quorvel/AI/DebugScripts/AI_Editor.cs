using Quorvel.Engine;

namespace Quorvel.AI.DebugScripts;

/// <summary>A placeholder component of the debug scripts; it does nothing.</summary>
public sealed class AI_Editor : Component;

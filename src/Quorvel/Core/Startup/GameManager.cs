using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>An empty component of the boot scene (it carries no behaviour).</summary>
public class GameManager : Component { }

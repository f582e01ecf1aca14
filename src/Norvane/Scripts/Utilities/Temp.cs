using Norvane.Engine.Core;

namespace Norvane.Scripts.Utilities;

/// <summary>A component with no members and no behaviour.</summary>
public sealed class Temp : Behaviour;

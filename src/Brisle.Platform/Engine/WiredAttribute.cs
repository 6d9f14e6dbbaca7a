namespace Brisle.Platform.Engine;

/// <summary>
/// Marks a non-public field of a component as part of its set-up: <see cref="Scene.Instantiate"/> copies
/// it into the copy (public fields are copied anyway). Put it on an auto-property with <c>[field: Wired]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class WiredAttribute : Attribute
{
}

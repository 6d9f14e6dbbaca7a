namespace Brisle.Platform.Android;

/// <summary>One call the game made into the phone, as recorded: the call's name and its arguments as text.</summary>
public readonly record struct BridgeCall(string Name, string Arguments)
{
    public override string ToString() => Arguments.Length == 0 ? Name : $"{Name}({Arguments})";
}

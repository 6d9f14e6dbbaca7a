namespace Brisle.Platform.Android;

/// <summary>The root view's window insets: the display cutout (null when there is none) and the stable top inset.</summary>
public sealed record WindowInsets(DisplayCutout? Cutout, int StableInsetTop);

public sealed record DisplayCutout(int SafeInsetTop);

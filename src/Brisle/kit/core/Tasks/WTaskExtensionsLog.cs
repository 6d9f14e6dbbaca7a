namespace Welkor.Core.Tasks;

/// <summary>Kept for the kit's logger naming; nothing uses it.</summary>
public class WTaskExtensionsLog
{
}

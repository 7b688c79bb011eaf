namespace Stumpora.Protocol;

/// <summary>A match record that cannot be read: damaged, of an unknown version, or not a record at all.</summary>
public sealed class ReplayFormatException(string message, Exception? inner = null) : Exception(message, inner);

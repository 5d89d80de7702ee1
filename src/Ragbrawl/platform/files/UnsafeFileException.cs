namespace Ragbrawl.Platform;

/// <summary>A path the game will not read or write through: a link, a FIFO, a device, a folder, or a file past its size bound.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);

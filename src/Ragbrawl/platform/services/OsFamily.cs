namespace Ragbrawl.Platform;

/// <summary>The operating systems whose usual data folders <see cref="DataDirectory"/> knows.</summary>
public enum OsFamily
{
    Linux,
    Windows,
    MacOS,
}

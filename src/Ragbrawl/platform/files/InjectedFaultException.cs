namespace Ragbrawl.Platform;

/// <summary>A write refused on purpose by the fault soak (<see cref="FileWriter.Fault"/>), worded as the system would.</summary>
public sealed class InjectedFaultException(string message) : IOException(message);

/// <summary>Fills each player's <see cref="SteerInput"/> for the coming frame (devices, the autopilot, a replay).</summary>
public interface ISteerSource
{
    /// <param name="players">One entry per player, cleared before the call.</param>
    void Fill(Span<SteerInput> players);
}

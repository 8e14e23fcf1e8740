namespace Pelmora.Platform.Timing;

/// <summary>
/// Something a frame-stepped routine can yield: the routine resumes on the first frame on which
/// <see cref="KeepWaiting"/> is false. Routines also yield null (one frame), the wait types,
/// nested IEnumerator routines and started routines.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

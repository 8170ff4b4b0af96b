namespace Engine;

/// <summary>
/// The sound device's side of the mix: a stream at the device's rate that drains <see cref="Feed"/> on the
/// device's own thread. The audio backend makes it (see the Output folder); the mixer only writes into the feed.
/// </summary>
internal interface IAudioOutput : IDisposable
{
    int SampleRate { get; }
    OutputFeed Feed { get; }
    /// <summary>False once closed or once the device went away.</summary>
    bool IsAlive { get; }
}

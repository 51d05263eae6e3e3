using RallyMerge.Engine.Audio;

namespace RallyMerge.Engine.Core;

public sealed partial class World
{
    /// <summary>Playback of every audio source in this world.</summary>
    public AudioSystem audio => GetSystem<AudioSystem>();
}

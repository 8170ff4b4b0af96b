using Engine;
using Game.Music;

namespace Game.World;

/// <summary>The trailer's animation plays ("playing") while the in-game music plays.</summary>
public sealed class AnimCarreta : Component
{
    public const string PlayingParameter = "playing";

    public Animator? anim;

    protected override void OnUpdate()
    {
        if (anim == null) return;
        // A music player destroyed with its scene counts as none.
        var source = MusicPlayer.instance is { IsAlive: true } player ? player.source : null;
        anim.SetBool(PlayingParameter, source is { IsAlive: true, IsPlaying: true });
    }
}

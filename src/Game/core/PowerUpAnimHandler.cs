using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>Plays a power-up model's own animation once each time the model is switched on.</summary>
public class PowerUpAnimHandler : Behaviour
{
    protected override void OnEnabled()
    {
        var player = GetComponent<ClipPlayer>();
        if (player == null) return;
        var clip = player.DefaultClip.Length > 0 ? player.FindClip(player.DefaultClip) : player.Clips.FirstOrDefault(c => c != null);
        if (clip == null)
        {
            Log.Warning($"PowerUpAnimHandler on '{Object.Name}': no animation to play");
            return;
        }
        clip.Loop = false;
        player.Play(clip.Name);
    }
}

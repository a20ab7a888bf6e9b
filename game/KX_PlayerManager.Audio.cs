namespace Drift.Game;

/// <summary>The crash sound of a hard contact during a drift.</summary>
public partial class KX_PlayerManager
{
    partial void PlayCrashSound()
    {
        // An empty clip list plays nothing.
        var clip = KX_Sounds.Get(KX_Sounds.PickRandom(KX_Settings.OrDefaults.crashedAudioClips));
        if (clip is null) return;
        KX_CreateAudioSource.NewAudioSource(GameObject, "Crashed SFX", 0f, 0f, 0.75f, clip, false, true, true);
    }
}

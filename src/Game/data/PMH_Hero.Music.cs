using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The background music: the track choice and the volume fades. Each fade is a step invoked by name
/// every tick; it cancels the step it takes over from, moves the volume a little and cancels its own
/// repetition when it is done, so the running invocations are the fade state.
/// </summary>
public partial class PMH_Hero
{
    public const string PlayMusicWithFade_Name = "PlayMusicWithFade";
    public const string StopMusicWithFade_Name = "StopMusicWithFade";
    public const string StopMusicWithFadeAndPlayAnother_Name = "StopMusicWithFadeAndPlayAnother";
    public const string StopMusicWithFadeAndPlayAfterDelay_Name = "StopMusicWithFadeAndPlayAfterDelay";
    public const string PlayMusicWithFadeAfterDelay_Name = "PlayMusicWithFadeAfterDelay";
    public const string ResumeMusicWithFade_Name = "ResumeMusicWithFade";

    public const float fMaxMusicVolume = 0.4f;
    public const float fMusicFadeInStep = 0.01f;
    public const float fMusicFadeOutStep = 0.03f;
    /// <summary>Seconds between two fade steps.</summary>
    public const float fMusicTick = 0.1f;
    /// <summary>Silence after a result screen's fade-out before its music comes in.</summary>
    public const float fMusicAfterDelay = 5f;

    bool MusicOff => nMusic != 0;

    /// <summary>Puts the track for the current screen, game mode and mission into the music source.</summary>
    public void MusicAudioSelector()
    {
        var music = _AudioSource;
        if (music == null)
        {
            Log.Warning("MusicAudioSelector: there is no music source yet");
            return;
        }
        int mode = PMH_GameView.nScreenMode;
        if (IsMenuMusicScreen(mode))
        {
            music.Clip = BGMClip(BGM.BG_Menu);
        }
        else if (nGameMode == 0 || mode == (int)ScreenModes.Screen_SurviveScreen)
        {
            music.Clip = BGMClip(NextChaseTrack(CurrentTrack()));
            // The controller fetches the next track shortly before this one ends.
            PMH_GameView.audioclipLength = music.Clip?.Length ?? 0f;
            PMH_GameView.audioclipstartTime = World.Clock.Time;
        }
        else if (nGameMode == 1 && MissionTrack() is BGM track)
        {
            music.Clip = BGMClip(track);
        }
    }

    static bool IsMenuMusicScreen(int mode) => (ScreenModes)mode is ScreenModes.Screen_HomeScreen
        or ScreenModes.Screen_GameOverScreen or ScreenModes.Screen_MapScreen or ScreenModes.Screen_MissionCompleted
        or ScreenModes.Screen_Settings or ScreenModes.Screen_Menu or ScreenModes.Screen_None
        or ScreenModes.Screen_MultiPlayer or ScreenModes.Screen_MultiPlayerGameOver;

    /// <summary>
    /// A music draw from the hero's own generator, also in a race: track ends and screen changes
    /// fall differently on each racer's phone, so a draw from a race's shared stream would make the
    /// phones' streets part ways.
    /// </summary>
    int MusicDraw(int maxVal) => (sysRandom ?? PMH_GameView.RandomFallbackSource).Range(0, maxVal);

    /// <summary>A chase track other than the one that just played.</summary>
    BGM NextChaseTrack(BGM? current)
    {
        switch (current)
        {
            case BGM.BG_Matrix:
                return MusicDraw(2) == 1 ? BGM.BG_ChaseAction : BGM.BG_Chase;
            case BGM.BG_ChaseAction:
                return MusicDraw(2) == 1 ? BGM.BG_Chase : BGM.BG_Matrix;
            case BGM.BG_Chase:
                return MusicDraw(2) == 1 ? BGM.BG_ChaseAction : BGM.BG_Matrix;
            default:
                return MusicDraw(3) switch
                {
                    0 => BGM.BG_Matrix,
                    1 => BGM.BG_Chase,
                    _ => BGM.BG_ChaseAction,
                };
        }
    }

    /// <summary>The mission's track; null leaves the current one.</summary>
    BGM? MissionTrack()
    {
        if (nMissionID < nTutorialLevelCount && !PMH_GameView.bDailyChallenge)
        {
            return nMissionID switch
            {
                1 or 3 => BGM.BG_ChaseAction,
                0 or 2 or 4 => BGM.BG_Chase,
                _ => null,
            };
        }
        return (MissionTypes?)pMissionData?.nMissionType switch
        {
            MissionTypes.MT_Collection or MissionTypes.MT_MultipleCollection => BGM.BG_Chase,
            MissionTypes.MT_Challenges => BGM.BG_Matrix,
            MissionTypes.MT_Catching => BGM.BG_ChaseAction,
            MissionTypes.MT_WordFinding or MissionTypes.MT_BringBackHere => BGM.BG_HybridTension,
            _ => null,
        };
    }

    /// <summary>The track the music source holds; null for none or a clip that is not a track.</summary>
    BGM? CurrentTrack()
    {
        var clip = _AudioSource?.Clip;
        if (clip == null) return null;
        for (int i = 0; i < _AudioClips_BGM.Length; i++)
            if (ReferenceEquals(_AudioClips_BGM[i], clip)) return (BGM)i;
        return null;
    }

    AudioClip? BGMClip(BGM track) => (int)track < _AudioClips_BGM.Length ? _AudioClips_BGM[(int)track] : null;

    /// <summary>Puts a random track into the music source.</summary>
    public void Change_BGM()
    {
        if (_AudioSource == null) return;
        _AudioSource.Clip = BGMClip((BGM)MusicDraw(nBGMCount));
    }

    /// <summary>Plays the music source while music is on, else stops it.</summary>
    public void PlayMusic()
    {
        if (_AudioSource == null) return;
        if (MusicOff) _AudioSource.Stop();
        else _AudioSource.Play();
    }

    public void StopMusic()
    {
        if (_AudioSource == null) return;
        _AudioSource.Volume = 0f;
        _AudioSource.Stop();
    }

    /// <summary>Holds the music at once (the run is paused); "ResumeMusicWithFade" brings it back.</summary>
    public void PauseMusicWithFade()
    {
        CancelFirstRunning(StopMusicWithFade_Name, StopMusicWithFadeAndPlayAnother_Name, ResumeMusicWithFade_Name,
            PlayMusicWithFade_Name);
        if (_AudioSource == null) return;
        _AudioSource.Volume = 0f;
        _AudioSource.Pause();
    }

    // ---- fade steps, invoked by name every tick --------------------------------------------------

    public void PlayMusicWithFade()
    {
        CancelFirstRunning(StopMusicWithFade_Name, MusicOff ? PlayMusicWithFade_Name : null, ResumeMusicWithFade_Name,
            StopMusicWithFadeAndPlayAnother_Name, StopMusicWithFadeAndPlayAfterDelay_Name);
        FadeInStep(PlayMusicWithFade_Name);
    }

    public void PlayMusicWithFadeAfterDelay()
    {
        CancelFirstRunning(PlayMusicWithFade_Name, StopMusicWithFade_Name, StopMusicWithFadeAndPlayAnother_Name,
            MusicOff ? PlayMusicWithFadeAfterDelay_Name : null, ResumeMusicWithFade_Name);
        FadeInStep(PlayMusicWithFadeAfterDelay_Name);
    }

    public void StopMusicWithFade()
    {
        CancelFirstRunning(PlayMusicWithFade_Name, StopMusicWithFadeAndPlayAnother_Name, PlayMusicWithFadeAfterDelay_Name);
        var music = MusicSourceFor(StopMusicWithFade_Name);
        if (music == null || !music.IsPlaying) return;
        if (music.Volume <= 0f)
        {
            music.Stop();
            CancelInvoke(StopMusicWithFade_Name);
        }
        else music.Volume -= fMusicFadeOutStep;
    }

    public void StopMusicWithFadeAndPlayAnother()
    {
        CancelFirstRunning(StopMusicWithFade_Name, MusicOff ? PlayMusicWithFade_Name : null, ResumeMusicWithFade_Name,
            StopMusicWithFadeAndPlayAfterDelay_Name, PlayMusicWithFadeAfterDelay_Name);
        var music = MusicSourceFor(StopMusicWithFadeAndPlayAnother_Name);
        if (music == null) return;
        if (music.IsPlaying)
        {
            if (music.Volume <= 0f)
            {
                music.Stop();
                if (nGameMode == 0) MusicAudioSelector();
                CancelInvoke(StopMusicWithFadeAndPlayAnother_Name);
                InvokeRepeating(PlayMusicWithFade_Name, 0f, fMusicTick);
            }
            else music.Volume -= fMusicFadeOutStep;
        }
        else if (!MusicOff) InvokeRepeating(PlayMusicWithFade_Name, 0f, fMusicTick);

        if (MusicOff)
        {
            music.Stop();
            CancelInvoke();
        }
    }

    public void StopMusicWithFadeAndPlayAfterDelay()
    {
        CancelFirstRunning(PlayMusicWithFade_Name, PlayMusicWithFadeAfterDelay_Name);
        var music = MusicSourceFor(StopMusicWithFadeAndPlayAfterDelay_Name);
        if (music == null) return;
        if (music.IsPlaying)
        {
            if (music.Volume <= 0f)
            {
                music.Stop();
                CancelInvoke(StopMusicWithFadeAndPlayAfterDelay_Name);
                MusicAudioSelector();
                InvokeRepeating(PlayMusicWithFadeAfterDelay_Name, fMusicAfterDelay, fMusicTick);
            }
            else music.Volume -= fMusicFadeOutStep;
        }
        else if (!MusicOff) InvokeRepeating(PlayMusicWithFadeAfterDelay_Name, fMusicAfterDelay, fMusicTick);

        if (MusicOff)
        {
            music.Stop();
            CancelInvoke(StopMusicWithFadeAndPlayAfterDelay_Name);
        }
    }

    public void ResumeMusicWithFade()
    {
        CancelFirstRunning(StopMusicWithFade_Name, StopMusicWithFadeAndPlayAnother_Name, PlayMusicWithFade_Name);
        var music = MusicSourceFor(ResumeMusicWithFade_Name);
        if (music == null) return;
        if (!music.IsPlaying && !MusicOff)
        {
            music.UnPause();
            if (!music.IsPlaying) music.Play();
        }
        if (music.Volume >= fMaxMusicVolume)
        {
            music.Volume = fMaxMusicVolume;
            CancelInvoke(ResumeMusicWithFade_Name);
        }
        else music.Volume += fMusicFadeInStep;
    }

    /// <summary>The fade-in shared by the two play steps; <paramref name="step"/> is the caller's name.</summary>
    void FadeInStep(string step)
    {
        var music = MusicSourceFor(step);
        if (music == null) return;
        if (music.IsPlaying)
        {
            if (music.Volume >= fMaxMusicVolume)
            {
                music.Volume = fMaxMusicVolume;
                CancelInvoke(step);
            }
            else music.Volume += fMusicFadeInStep;
        }
        else if (!MusicOff)
        {
            music.Volume = 0f;
            music.Play();
        }
        else
        {
            music.Stop();
            CancelInvoke(step);
        }
    }

    /// <summary>Cancels the repetitions of the first listed step that is running; null entries are skipped.</summary>
    void CancelFirstRunning(params ReadOnlySpan<string?> steps)
    {
        foreach (var step in steps)
        {
            if (step != null && IsInvoking(step))
            {
                CancelInvoke(step);
                return;
            }
        }
    }

    /// <summary>The music source; without one the step stops repeating instead of warning every tick.</summary>
    AudioSource? MusicSourceFor(string step)
    {
        if (_AudioSource != null) return _AudioSource;
        Log.Warning($"{step}: there is no music source; the step stops");
        CancelInvoke(step);
        return null;
    }
}

using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>The hero's sound: the clips, one-shot effects, coin sounds, the street ambience and pausing.</summary>
public partial class PMH_Hero
{
    /// <summary>Clip names by <see cref="SoundIdx"/> value; <see cref="SoundIdx.Sound_None"/> has none.</summary>
    static readonly string[] SoundClipNames =
    {
        "", "shortscream_and_smokebomb", "coin", "levelup", "glassbreaking", "slap", "buttonclick", "powerpick",
        "slide", "jump", "glassfalling", "kick", "throwing", "water", "forest", "wind", "scoreup", "car", "market",
        "icecreamtruck", "policevehicle", "shortscream_and_barrelhit", "aihit", "shortscream_and_woodhit1",
        "shortscream_and_woodhit3", "swipe", "humanroll", "footstep", "pitfalling", "manscreaming", "countdown",
        "ballbounce", "construction", "ballmiss", "gateclose", "invinsiblestate", "shortscream_and_carhit",
        "lowenergy", "spin_single", "MP_Sound_UP", "MP_Sound_DOWN",
    };

    /// <summary>Clip names by <see cref="BGM"/> value.</summary>
    static readonly string[] BGMClipNames = { "bg_matrix", "bg_chaseaction", "bg_hybridtension", "bg_chase", "bg_menu" };

    public const int nSoundEffectCount = 41;
    public const int nBGMCount = 5;
    public const int nCoinSoundCount = 6;

    /// <summary>Pitch of the second effects source for the characters with a higher voice.</summary>
    public const float fHighVoicePitch = 1.35f;

    /// <summary>The clip name of an effect; "" for <see cref="SoundIdx.Sound_None"/>.</summary>
    public static string SoundClipName(SoundIdx idx) =>
        (int)idx >= 0 && (int)idx < SoundClipNames.Length ? SoundClipNames[(int)idx] : "";

    public static string BGMClipName(BGM track) =>
        (int)track >= 0 && (int)track < BGMClipNames.Length ? BGMClipNames[(int)track] : "";

    /// <summary>Characters 1, 3, 4 and 6 speak through the raised-pitch source.</summary>
    public static bool HasHighVoice(int heroIndex) => heroIndex is 1 or 3 or 4 or 6;

    /// <summary>The screams, steps and moves that sound like the character's own voice.</summary>
    public static bool IsVoiceSound(int idx) => (SoundIdx)idx is SoundIdx.Sound_SmokeBomb or SoundIdx.Sound_Slide
        or SoundIdx.Sound_Jump or SoundIdx.Sound_Throw or SoundIdx.Sound_BarrelHit or SoundIdx.Sound_AIHit
        or SoundIdx.Sound_Collision_Wood1 or SoundIdx.Sound_Collision_Wood3 or SoundIdx.Sound_HumanRoll
        or SoundIdx.Sound_Footstep or SoundIdx.Sound_PitFall or SoundIdx.Sound_CarHit;

    /// <summary>Sets the voice source's pitch for the current character; run whenever the hero model changes.</summary>
    public void VoicePitchSel()
    {
        if (_AudioSource5 != null) _AudioSource5.Pitch = HasHighVoice(nHeroIndex) ? fHighVoicePitch : 1f;
    }

    /// <summary>Loads every clip, starts the music fade-in and makes the ambience, heartbeat and effects sources.</summary>
    public void loadAudios()
    {
        _AudioClips = LoadClips(nSoundEffectCount, i => i == 0 ? null : PMH_Constants.AudioClipsPath + SoundClipNames[i]);
        _AudioClips_BGM = LoadClips(nBGMCount, i => PMH_Constants.AudioClipsPath + BGMClipNames[i]);
        _AudioClips_Coin = LoadClips(nCoinSoundCount, i => PMH_Constants.AudioClipsPath_Coins + i);

        MusicAudioSelector();
        InvokeRepeating(PlayMusicWithFade_Name, 0f, fMusicTick);

        _AudioSource2GameObject = new SceneObject("AudioSource_2");
        _AudioSource2 = _AudioSource2GameObject.AddComponent<AudioSource>();
        _AudioSource2.PlayOnEnable = true;
        _AudioSource2.Loop = true;
        _AudioSource2.Volume = 0.6f;
        _AudioSource2.Spread = 0f;
        _AudioSource2.SpatialBlend = 1f;
        _AudioSource2.MinDistance = 6f;
        _AudioSource2.MaxDistance = 14f;
        _AudioSource2.Rolloff = AudioRolloff.Linear;

        _AudioSource3GameObject = new SceneObject("HeartSound");
        _AudioSource3 = _AudioSource3GameObject.AddComponent<AudioSource>();
        // The energy meter starts the heartbeat; it must not sound on its own.
        _AudioSource3.PlayOnEnable = false;
        _AudioSource3.Clip = ClipAt(_AudioClips, (int)SoundIdx.Sound_HeartSound);
        _AudioSource3.Loop = true;

        _AudioSource4GameObject = new SceneObject("SoundEffects Source");
        _AudioSource4 = _AudioSource4GameObject.AddComponent<AudioSource>();
        _AudioSource4.PlayOnEnable = false;
        _AudioSource4.Loop = false;
    }

    /// <summary>A clip array with a slot per index; a path that cannot be loaded leaves its slot empty.</summary>
    static AudioClip[] LoadClips(int count, Func<int, string?> pathOf)
    {
        var clips = new AudioClip?[count];
        for (int i = 0; i < count; i++)
        {
            var path = pathOf(i);
            if (path != null) clips[i] = PMH_Assets.Load<AudioClip>(path);
        }
        return clips!;
    }

    static AudioClip? ClipAt(AudioClip?[] clips, int idx) => idx >= 0 && idx < clips.Length ? clips[idx] : null;

    /// <summary>Plays an effect (or coin clip 0 to 5) once; nothing while sound is off or the slot is empty.</summary>
    public void playSound(int idx, float _volumeScale, bool bIsCoinSound = false)
    {
        AudioClip?[] clips = bIsCoinSound ? _AudioClips_Coin : _AudioClips;
        if (idx < 0 || idx >= clips.Length)
        {
            // Before the clips are loaded every slot is missing; only a bad index is worth a line.
            if (clips.Length > 0) Log.Warning($"playSound: no {(bIsCoinSound ? "coin sound" : "sound")} {idx}");
            return;
        }
        var clip = clips[idx];
        if (clip == null || nSound != 0) return;
        var source = !bIsCoinSound && IsVoiceSound(idx) && HasHighVoice(nHeroIndex) ? _AudioSource5 : _AudioSource4;
        source?.PlayOneShot(clip, _volumeScale);
    }

    public void playSound(SoundIdx idx, float _volumeScale, bool bIsCoinSound = false) =>
        playSound((int)idx, _volumeScale, bIsCoinSound);

    /// <summary>Starts (action 0) or stops (action 1) the street ambience at a place.</summary>
    public void playEnvironmentSound(int SoundID, int action, Vector3 pos, float volume, bool is3dSound, bool isloop,
        float mindistanceVal, float maxdistanceVal)
    {
        var source = _AudioSource2;
        if (source == null) return;
        if (action == 0)
        {
            if (SoundID < 0 || SoundID >= _AudioClips.Length) Log.Warning($"playEnvironmentSound: no sound {SoundID}");
            source.Clip = ClipAt(_AudioClips, SoundID);
            source.Loop = isloop;
            source.Volume = volume;
            if (is3dSound)
            {
                source.SpatialBlend = 1f;
                source.MinDistance = mindistanceVal;
                source.MaxDistance = maxdistanceVal;
            }
            else source.SpatialBlend = 0f;
            source.Transform.Position = pos;
            source.Play();
        }
        else if (action == 1)
        {
            if (source.IsPlaying) source.Stop();
        }
    }

    public void playEnvironmentSound(SoundIdx SoundID, int action, Vector3 pos, float volume, bool is3dSound, bool isloop,
        float mindistanceVal, float maxdistanceVal) =>
        playEnvironmentSound((int)SoundID, action, pos, volume, is3dSound, isloop, mindistanceVal, maxdistanceVal);

    /// <summary>Pauses (true) or resumes (false) the music, the ambience, the heartbeat and the sounds of the street.</summary>
    public void isPausedSounds(bool flag)
    {
        if (flag)
        {
            PauseMusicWithFade();
            _AudioSource2?.Pause();
            _AudioSource3?.Pause();
        }
        else
        {
            InvokeRepeating(ResumeMusicWithFade_Name, 0f, fMusicTick);
            _AudioSource2?.UnPause();
            _AudioSource3?.UnPause();
        }

        if (isSurpriseAiAvailable) PauseSourceOf(PMH_SurpriseAIplayer.SurpriseAI, flag);
        foreach (var obj in PMH_ObjPlacing.dynObjList) PauseSourceOf(obj, flag);
        foreach (var obj in PMH_MovingObjPlacing.MovObjList) PauseSourceOf(obj, flag);
        if (PlayerObj != null)
            foreach (var obj in PlayerObj.pObj.StaticGameObjectsArray) PauseSourceOf(obj, flag);
    }

    static void PauseSourceOf(SceneObject? obj, bool pause)
    {
        if (obj == null || obj.IsDestroyed) return;
        var source = obj.GetComponent<AudioSource>();
        if (source == null) return;
        if (pause) source.Pause();
        else source.UnPause();
    }
}

using Octoblock.Engine;

namespace Octoblock.Game.Audio;

/// <summary>One clip of a sound name, with its loudness and pitch range.</summary>
public sealed class SoundEffect
{
    public AudioClip? audioClip;
    public float volumeScale = 1f;
    public float minPitch = 1f;
    public float maxPitch = 1f;
}

/// <summary>The interchangeable clips played under one sound name.</summary>
public sealed class SoundEffectGroup
{
    public string name = "";
    public int maximumInstances = 10;
    public List<SoundEffect> SoundEffects = [];
    public int lastRandomIndexRetrieved = -1;

    /// <summary>A random clip, never the one picked last time when there is a choice.</summary>
    public SoundEffect? GetEffect()
    {
        if (SoundEffects.Count == 0)
            return null;
        if (SoundEffects.Count == 1)
        {
            lastRandomIndexRetrieved = 0;
            return SoundEffects[0];
        }
        int i;
        if (lastRandomIndexRetrieved == -1)
        {
            i = Rng.Cosmetic.Range(0, SoundEffects.Count);
        }
        else
        {
            do
                i = Rng.Cosmetic.Range(0, SoundEffects.Count);
            while (i == lastRandomIndexRetrieved);
        }
        lastRandomIndexRetrieved = i;
        return SoundEffects[i];
    }

    public SoundEffect AddNewEffect()
    {
        var e = new SoundEffect();
        SoundEffects.Add(e);
        return e;
    }

    public void RemoveEffect(int index)
    {
        if (index >= 0 && index < SoundEffects.Count)
            SoundEffects.RemoveAt(index);
    }

    public void RemoveEffect(SoundEffect effect) => SoundEffects.Remove(effect);

    /// <summary>Names an unnamed group after its first clip.</summary>
    public void GenerateName()
    {
        if (SoundEffects.Count > 0 && SoundEffects[0].audioClip is { } clip && string.IsNullOrWhiteSpace(name))
            name = clip.Name;
    }
}

/// <summary>The sound pack: every sound name the game plays and its clips.</summary>
public sealed class SoundPackSO
{
    public List<SoundEffectGroup> soundEffectGroups = [];

    public SoundEffectGroup AddNewEmptyGroup()
    {
        var g = new SoundEffectGroup();
        soundEffectGroups.Add(g);
        return g;
    }

    public void RemoveGroup(int index)
    {
        if (index >= 0 && index < soundEffectGroups.Count)
            soundEffectGroups.RemoveAt(index);
    }

    public void RemoveGroup(SoundEffectGroup group) => soundEffectGroups.Remove(group);

    public SoundEffectGroup? Find(string soundName)
    {
        foreach (var g in soundEffectGroups)
            if (g.name == soundName)
                return g;
        return null;
    }
}

/// <summary>One looping music track.</summary>
public sealed class MusicInfo
{
    public string? tag;
    public AudioClip? music;
    public float volume = 1f;
    public bool playAtStart;
}

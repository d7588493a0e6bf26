/*
 * Covers sound sources and clips, then the animator and particles. The playback tests move time
 * only through host steps and read the component's state after each stretch, so their durations
 * are chosen to fall clearly before or after a clip or particle runs out. The clip tests need no
 * steps: they read 16-bit samples straight from the clip and compare them.
 */
using System.Numerics;

namespace Engine.Tests.World;

public class AudioTests : WorldFixture
{
    /// <summary>
    /// A silent clip of the given length. The playback tests look only at time, counts and volumes,
    /// so the zero samples do not matter.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * AudioSynth.SampleRate)]);

    [Fact]
    public void Volume_reaches_one_shots_still_sounding_and_mute_keeps_them_playing_silently()
    {
        var src = Make("sfx", Vector3.Zero).AddComponent<AudioSource>();
        var shot = Tone("shot", 1f);
        src.volume = 0.7f;
        src.PlayOneShot(shot);
        src.PlayOneShot(shot, 0.5f); // overlaps the first
        Assert.Equal(2, src.oneShotCount);
        // The source's volume multiplies the shot's own scale: 0.7 * 0.5 = 0.35.
        Assert.Equal(0.7f * 0.5f, src.OneShotVolume(0.5f), 5);

        host.StepSeconds(0.5);
        src.volume = 1f; // the next effect on this source changes what still sounds on it
        Assert.Equal(1f, src.OneShotVolume(1f));
        src.mute = true;
        Assert.Equal(0f, src.OneShotVolume(1f));
        host.StepSeconds(0.3);
        Assert.Equal(2, src.oneShotCount); // muted, still running
        src.mute = false;
        // The shots last 1 s. At 0.5 + 0.3 = 0.8 s both still count, muted or not; this stretch
        // takes them to 1.1 s, past their end.
        host.StepSeconds(0.3);
        Assert.Equal(0, src.oneShotCount); // ran out on time
    }

    [Fact]
    public void Play_restarts_from_the_beginning_loops_and_muted_music_keeps_its_place()
    {
        var music = Make("music", Vector3.Zero).AddComponent<AudioSource>();
        music.clip = Tone("loop", 2f);
        music.loop = true;
        music.mute = true;
        music.Play();
        host.StepSeconds(1.5);
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 1.45f, 1.55f);
        music.mute = false; // audible mid-track
        Assert.InRange(music.time, 1.45f, 1.55f);
        // 1.5 s + 1.0 s = 2.5 s on a 2 s clip, which wraps round to about 0.5 s.
        host.StepSeconds(1.0);
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0.45f, 0.55f); // looped
        music.Play();
        Assert.Equal(0f, music.time);
        music.loop = false;
        // Play has just put the position back to 0, so without looping 2.1 s passes the end of the
        // 2 s clip.
        host.StepSeconds(2.1);
        Assert.False(music.isPlaying);
        music.Play();
        music.Stop();
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void The_synth_makes_every_clip_the_game_asks_for()
    {
        var s = new AudioSynth(gunCount: 6);
        Assert.Equal(6, s.shots.Length);
        // Guns count from 0, so with six of them index 6 is the first without a shot, and it gives
        // null rather than throwing.
        Assert.Null(s.ShotFor(6));
        foreach (var c in new[] { s.shots[0], s.shots[5], s.miss, s.recoil, s.death, s.coin, s.click, s.popup, s.win, s.lose, s.slowMotion, s.music })
        {
            Assert.True(c.length > 0.03f, c.name);
            // At least one sample must be louder than a twentieth of full scale, about 1,638 of
            // 32,767, so a clip of silence fails.
            Assert.Contains(Samples(c), v => Math.Abs(v / 32767f) > 0.05f);
        }
        Assert.True(s.music.length >= 8f);
    }

    [Fact]
    public void A_clip_keeps_its_samples_as_the_16_bit_ones_the_device_plays_clipped_to_full_scale()
    {
        var c = new AudioClip("test", [0f, 0.5f, -0.5f, 1f, -1f, 3f, -3f], 11025);
        // Samples are scaled by 32767 and cut towards zero: 0.5 gives 16383.5, kept as 16383.
        // Values beyond 1 are clipped first, so 3 gives 32767 and does not wrap round.
        Assert.Equal(new short[] { 0, 16383, -16383, 32767, -32767, 32767, -32767 }, Samples(c));
        Assert.Equal(7f / 11025, c.length);
    }

    private static short[] Samples(AudioClip c)
    {
        var all = new short[c.sampleCount];
        c.Read(0, all);
        return all;
    }

    [Fact]
    public void The_music_made_as_it_plays_is_the_same_whatever_pieces_it_is_asked_for_in()
    {
        var music = new AudioSynth(gunCount: 1).music;
        var whole = Samples(music);
        // pieces of the device's feed size, odd ones that split notes and windows, and the last few
        var pieces = new short[whole.Length];
        int at = 0;
        // These sizes add up to 67,424 samples, so the music must be at least that long; the loop
        // after them reads the rest.
        foreach (int size in new[] { 32768, 1, 2047, 2049, 6615, 6616, 13230, 4095, 3 })
        {
            music.Read(at, pieces.AsSpan(at, size));
            at += size;
        }
        while (at < whole.Length) { int size = Math.Min(32768, whole.Length - at); music.Read(at, pieces.AsSpan(at, size)); at += size; }
        Assert.Equal(whole, pieces);
        Assert.Equal(19.2f, music.length, 0.01f);
        // the loop point: the last samples fade out into the first ones
        Assert.True(Math.Abs(whole[^1]) < 2000 && Math.Abs(whole[0]) < 2000, $"{whole[^1]} .. {whole[0]}");
        // Three samples from two before the end would run one past it. Read throws rather than
        // filling only part of the span.
        Assert.Throws<ArgumentOutOfRangeException>(() => music.Read(whole.Length - 2, new short[3]));
        // a start (both halves of the device's stream) is served from the samples kept made
        Assert.True(2 * Engine.Raylib.Audio.RaylibAudio.StreamFrames <= (int)(AudioClip.KeptSeconds * music.sampleRate));
    }
}

public class AnimatorAndParticleTests : WorldFixture
{
    [Fact]
    public void Disabling_the_animator_freezes_the_pose_and_enabling_it_resumes()
    {
        var person = Humanoid.Build("walker", HumanoidLook.Default, root);
        var h = person.GetComponent<Humanoid>()!;
        h.animator.Play(Animator.Walk);
        var leg = h.Bone(Humanoid.UpperLegL)!;
        host.StepFrames(10);
        // Two readings ten frames apart show that the walk really moves this bone; otherwise the
        // frozen check below would prove nothing.
        var a = leg.LocalRotation;
        host.StepFrames(10);
        Assert.NotEqual(a, leg.LocalRotation); // walking moves the legs

        h.animator.enabled = false;
        var frozen = leg.LocalRotation;
        host.StepFrames(20);
        Assert.Equal(frozen, leg.LocalRotation);

        h.animator.enabled = true;
        host.StepFrames(5);
        Assert.NotEqual(frozen, leg.LocalRotation);
    }

    [Fact]
    public void A_burst_plays_at_the_object_restarts_while_playing_stops_and_reuses_its_store()
    {
        var so = Make("hit", new Vector3(0, 1, 0));
        var ps = so.AddComponent<ParticleSystem>();
        ps.count = 30; ps.lifetime = 0.5f;
        // Moved after the component was added, so the burst has to take the object's position at
        // the moment of Play.
        so.transform.Position = new Vector3(4, 2, 9);
        ps.Play();
        Assert.Equal(30, ps.particleCount);
        ps.GetParticle(0, out var p0, out _, out _);
        Assert.Equal(new Vector3(4, 2, 9), p0);

        // 0.3 s is short of the 0.5 s lifetime, so the next Play meets a system that is still
        // running.
        host.StepSeconds(0.3);
        int midway = ps.particleCount;
        ps.Play(); // restart while playing: a fresh full burst
        Assert.Equal(30, ps.particleCount);
        Assert.True(midway <= 30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The two Play calls above have already set up the store, so these twenty restarts must
        // allocate nothing on this thread.
        for (int i = 0; i < 20; i++) { ps.Play(); host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        host.StepSeconds(0.6);
        Assert.False(ps.isPlaying);
        ps.emissionRate = 50;
        ps.Play();
        host.StepSeconds(1);
        Assert.True(ps.isPlaying);
        ps.Stop();
        // Longer than the 0.5 s lifetime, so particles emitted just before Stop have run out as
        // well.
        host.StepSeconds(0.6);
        Assert.Equal(0, ps.particleCount);
    }
}

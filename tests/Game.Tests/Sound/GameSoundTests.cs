/*
 * Drives the scene headlessly and reads what reaches the recording output. The constructor
 * connects the recorder, then each test calls Start, which stores settings, builds the scene and
 * empties the record. The test then causes a moment of play through Pop, the sound board, a button
 * or the game's static instances, and runs frames where the effect takes time. Assertions read the
 * recorder's Plays for single sounds and its MusicVolume for the current music gain. Start has to
 * come first, because the instances the tests reach for belong to the loaded scene.
 */
using Xunit;

namespace Popforge.Game.Tests.Sound;

/// <summary>
/// The real scene with a recording sound output: each moment of play sounds its own sound, the player's
/// stored volumes and mute apply, no two plays share a pitch, coin ticks climb within a burst, and the music
/// loops under everything and ducks under the win jingle.
/// </summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3);
    private readonly RecordingAudio audio = new();
    /// <summary>
    /// Expected gains, pitch ranges and waiting times are worked out from this table, so retuning
    /// the sounds moves the expectations along with it.
    /// </summary>
    private readonly SoundTable table = Resources.LoadJson<SoundTable>(SoundTable.ResourceName);

    public GameSoundTests()
    {
        // The recorder goes in before Start builds the scene, so the music is heard from the
        // beginning.
        Audio.Use(host.Engine, audio);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Settings are stored before the scene is built, so it comes up with them as a launch would.
    /// Mute is kept as an integer and every other key as a float, so a mute would be passed as 1f
    /// and cast to 1.
    /// </summary>
    private void Start(params (string Key, float Value)[] stored)
    {
        foreach (var (key, value) in stored)
        {
            if (key == SoundSettings.MutedKey) host.Engine.Prefs.SetInt(key, (int)value);
            else host.Engine.Prefs.SetFloat(key, value);
        }
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(0.5f);
        // Whatever sounded during the first half second is dropped, so a test counts only what it
        // causes itself.
        audio.Clear();
    }

    /// <summary>
    /// First throws when no live balloon is left, so a test can pop only as many as the level
    /// holds.
    /// </summary>
    private Balloon AnyBalloon() => Scene.FindObjectsOfType<Balloon>().First(b => !b.isDead);

    /// <summary>
    /// The kind is overwritten just before the pop, so a test can hear any kind whatever balloons
    /// the level contains.
    /// </summary>
    private void Pop(BalloonType type)
    {
        var balloon = AnyBalloon();
        balloon.proparties = new BalloonProparties { MyType = type, Income = 1, Damage = 1 };
        balloon.Death(true);
    }

    /// <summary>
    /// The first string is both the case's name and the key of the switch in the test below, so a
    /// new row needs a case with exactly the same text.
    /// </summary>
    public static TheoryData<string, string> Moments() => new()
    {
        { "a rubber balloon pops", GameSounds.PopRubber },
        { "an ice balloon pops", GameSounds.PopIce },
        { "a metal balloon pops", GameSounds.PopMetal },
        { "a rock balloon pops", GameSounds.PopRock },
        { "a coin balloon pops", GameSounds.PopCoin },
        { "a boss balloon pops", GameSounds.PopBoss },
        { "a balloon survives a hit", GameSounds.HitName },
        { "two weapons merge", GameSounds.MergeName },
        { "a weapon is bought", GameSounds.BuyName },
        { "a chest opens", GameSounds.ChestName },
        { "the win screen shows", GameSounds.WinName },
        { "a button is pressed", GameSounds.ClickName },
        { "DROP! is pressed while it cannot start a run", GameSounds.ErrorName },
        { "coins are paid", GameSounds.CoinName },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_of_play_sounds_its_own_sound(string moment, string sound)
    {
        Start();
        var player = new AutoPlayer(host, seed: 3);
        var holders = MergeZones.Instance.weaponsArray;
        switch (moment)
        {
            case "a rubber balloon pops": Pop(BalloonType.Standart); break;
            case "an ice balloon pops": Pop(BalloonType.Ice); break;
            case "a metal balloon pops": Pop(BalloonType.Metal); break;
            case "a rock balloon pops": Pop(BalloonType.Rock); break;
            case "a coin balloon pops": Pop(BalloonType.Coin); break;
            case "a boss balloon pops": Pop(BalloonType.Boss); break;
            case "a balloon survives a hit":
                var balloon = AnyBalloon();
                // Health 100 against a damage of 1 keeps the balloon alive, so the hit sounds and
                // not a pop.
                balloon.health = 100f;
                Assert.True(balloon.TakeDamage(1f));
                break;
            case "two weapons merge":
                holders[1].EnablenNewWeapone(1);
                host.RunFor(0.2f);
                // Giving holder 1 its weapon may sound too, so the record is emptied before the
                // drag. Holder 0 ending at level 2 proves that the weapons merged and did not just
                // move.
                audio.Clear();
                host.DragWorld(holders[1].Transform.Position, holders[0].Transform.Position, 8);
                host.RunFor(1.5f);
                Assert.Equal(2, holders[0].Level);
                break;
            case "a weapon is bought":
                Bank.Instance.AddCoins(100, 1);
                host.RunFor(1.5f);
                // The coins for the purchase are paid and have finished sounding before the record
                // is emptied, which leaves only the purchase.
                audio.Clear();
                MergeZones.Instance.BuyWeapon();
                break;
            case "a chest opens": Scene.FindObjectsOfType<Chest>().First().Open(); break;
            case "the win screen shows":
                GameManager.Instance.GameWin();
                host.RunFor(2.5f);
                Assert.True(GameManager.Instance._winPanel!.ActiveSelf);
                break;
            case "a button is pressed": player.ClickButton("Buy button"); break;
            case "DROP! is pressed while it cannot start a run":
                // The first press is played out until the buttons show again and the tutorial
                // stands at index 1. The second press then has to leave the weapons list empty,
                // which proves that it was refused.
                player.ClickButton("Drop button");
                Assert.True(host.RunUntil(() => GameManager.Instance._buttons!.ActiveSelf, 60f));
                host.RunFor(3.5f);
                Assert.Equal(1, Tutorial.TutorIndex);
                audio.Clear();
                player.ClickButton("Drop button");
                Assert.Empty(GameManager.Instance.weapons);
                break;
            case "coins are paid":
                Bank.Instance.AddCoins(40, 1);
                host.RunFor(1.5f);
                break;
        }
        // Other sounds may accompany the moment, so the expected one only has to be among them.
        Assert.Contains(audio.Plays, p => p.Name == sound);
    }

    [Fact]
    public void Stored_volumes_and_mute_apply_to_effects_and_music()
    {
        Start((SoundSettings.EffectsVolumeKey, 0.5f), (SoundSettings.MusicVolumeKey, 0.25f));
        float mix = AudioFormat.DbToGain(table.musicLevelDb);
        Assert.Equal(GameSounds.MusicName, audio.Music);
        // The music plays at the stored volume times the table's mix gain, while an effect gets
        // its stored volume as it is, here 0.5.
        Assert.Equal(0.25f * mix, audio.MusicVolume, 4);
        Pop(BalloonType.Standart);
        Assert.Equal(0.5f, Assert.Single(audio.Plays).Volume, 4);

        // A change made by the settings screen applies from the next play and frame on, and is stored.
        SoundSettings.EffectsVolume = 0.8f;
        SoundSettings.MusicVolume = 1f;
        host.RunFor(0.2f);
        Assert.Equal(mix, audio.MusicVolume, 4);
        audio.Clear();
        Pop(BalloonType.Ice);
        Assert.Equal(0.8f, Assert.Single(audio.Plays).Volume, 4);
        // The fallback of -1 is no valid volume, so a missing key cannot pass for a stored one.
        Assert.Equal(0.8f, host.Engine.Prefs.GetFloat(SoundSettings.EffectsVolumeKey, -1f), 4);

        SoundSettings.Muted = true;
        host.RunFor(0.2f);
        audio.Clear();
        Pop(BalloonType.Metal);
        // A muted effect is not played at all, rather than played at volume 0, while the music
        // goes on with its gain at exactly 0.
        Assert.Empty(audio.Plays);
        Assert.Equal(0f, audio.MusicVolume);
        Assert.Equal(1, host.Engine.Prefs.GetInt(SoundSettings.MutedKey, -1));
    }

    [Theory]
    [InlineData(2.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_allowed_one(float stored, float read)
    {
        Start((SoundSettings.EffectsVolumeKey, stored));
        Assert.Equal(read, SoundSettings.EffectsVolume);
    }

    [Fact]
    public void Repeated_pops_vary_in_pitch_within_the_tables_jitter()
    {
        Start();
        for (int i = 0; i < 20; i++)
        {
            Pop(BalloonType.Standart);
            host.RunFor(0.1f);
        }
        var pitches = audio.Plays.Where(p => p.Name == GameSounds.PopRubber).Select(p => p.Pitch).ToList();
        Assert.Equal(20, pitches.Count);
        float jitter = table.sounds[GameSounds.PopRubber].pitchJitterPercent / 100f;
        Assert.InRange(jitter, 0.05f, 0.08f);
        Assert.All(pitches, p => Assert.InRange(p, 1f - jitter, 1f + jitter));
        Assert.True(pitches.Distinct().Count() >= 18, "nearly every pop has a pitch of its own");
        // A spread wider than the jitter covers over half the allowed band: with a jitter of 0.06
        // the band runs from 0.94 to 1.06, and the pitches must lie more than 0.06 apart.
        Assert.True(pitches.Max() - pitches.Min() > jitter, "the pitches spread over the jitter's range");
    }

    [Fact]
    public void Coin_ticks_climb_a_semitone_each_within_a_burst_and_start_low_again_after_a_pause()
    {
        Start();
        var board = SoundBoard.Current!;
        for (int i = 0; i < 4; i++)
        {
            board.CoinTick();
            host.RunFor(0.1f);
        }
        // Gaps of 0.1 s keep the first four ticks in one burst; this longer pause ends it, so the
        // fifth tick is back around pitch 1.
        host.RunFor(1f);
        board.CoinTick();
        var ticks = audio.Plays.Where(p => p.Name == GameSounds.CoinName).Select(p => p.Pitch).ToList();
        Assert.Equal(5, ticks.Count);
        float jitter = table.sounds[GameSounds.CoinName].pitchJitterPercent / 100f;
        for (int i = 0; i < 4; i++)
        {
            // Twelve semitones double the pitch: with a rise of 1, the fourth tick (i = 3) is
            // centred on 2^(3/12), about 1.19.
            float semitone = MathF.Pow(2f, i * table.coinRiseSemitones / 12f);
            Assert.InRange(ticks[i], semitone * (1 - jitter), semitone * (1 + jitter));
        }
        Assert.InRange(ticks[4], 1 - jitter, 1 + jitter);
    }

    [Fact]
    public void The_music_ducks_under_the_win_jingle_and_comes_back_after_it()
    {
        Start();
        float full = audio.MusicVolume;
        // At a gain of 0 the ducked and restored values below would match without any ducking.
        Assert.True(full > 0f);
        GameManager.Instance.GameWin();
        host.RunFor(2.1f);
        Assert.Contains(audio.Plays, p => p.Name == GameSounds.WinName);
        host.RunFor(0.1f);
        Assert.Equal(full * AudioFormat.DbToGain(table.duckDb), audio.MusicVolume, 4);
        float jingle = table.sounds[GameSounds.WinName].Seconds;
        // The jingle has already begun, so its full length plus the release time, counted from
        // here, surely outlasts the duck.
        host.RunFor(jingle + table.duckReleaseSeconds + 0.2f);
        Assert.Equal(full, audio.MusicVolume, 4);
    }

    [Fact]
    public void The_music_is_silent_while_the_app_is_in_the_background()
    {
        Start();
        float full = audio.MusicVolume;
        Assert.True(full > 0f);
        host.Engine.RaiseAppPause(true);
        host.RunFor(0.2f);
        Assert.Equal(0f, audio.MusicVolume);
        host.Engine.RaiseAppPause(false);
        host.RunFor(0.2f);
        Assert.Equal(full, audio.MusicVolume, 4);
    }

    [Fact]
    public void Playing_sounds_leaves_the_games_random_numbers_as_they_were()
    {
        Start();
        var rand = new EngineRandom(host.Engine);
        rand.Seed(5);
        int expected = rand.Range(0, 1_000_000);
        rand.Seed(5);
        for (int i = 0; i < 10; i++) SoundBoard.Current!.Play(GameSounds.PopRock);
        // Without a sound really played, the equal draws below would prove nothing. Had the pitch
        // jitter drawn from the engine's generator, the second draw after the same seed would
        // differ from the first.
        Assert.Contains(audio.Plays, p => p.Name == GameSounds.PopRock);
        Assert.Equal(expected, rand.Range(0, 1_000_000));
    }
}

using Loomfall.Board;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Store;

#pragma warning disable CA1707 // the game's established names with underscores (docs/architecture.md)

namespace Loomfall.Audio;

/// <summary>
/// The sixteen short game sounds on the platform's low-latency sound pool: every file is loaded and decoded
/// when the component is created, so a move starts its sound with no load on the move. Playing checks the
/// sound setting on every call. Each stage has its own component; a stage without one
/// has every id 0 and plays nothing.
/// </summary>
public sealed class AndroidAutio : Component
{
    /// <summary>At most this many sounds overlap; the oldest gives way.</summary>
    public const int MaxStreams = 16;

    // The sound files, relative to the packaged data folder, in the order they are loaded.
    public const string errorStr = AudioServices.SoundFolder + "/error.ogg";
    public const string flip_cardStr = AudioServices.SoundFolder + "/flip_card.mp3";
    public const string finsh_1Str = AudioServices.SoundFolder + "/finish_1.mp3";
    public const string finsh_2Str = AudioServices.SoundFolder + "/finish_2.mp3";
    public const string finsh_3Str = AudioServices.SoundFolder + "/finish_3.mp3";
    public const string finsh_4Str = AudioServices.SoundFolder + "/finish_4.mp3";
    public const string move_1Str = AudioServices.SoundFolder + "/move_1.mp3";
    public const string move_2Str = AudioServices.SoundFolder + "/move_2.mp3";
    public const string move_3Str = AudioServices.SoundFolder + "/move_3.mp3";
    public const string move_4Str = AudioServices.SoundFolder + "/move_4.mp3";
    public const string move_rightStr = AudioServices.SoundFolder + "/move_right.mp3";
    public const string dead_gameStr = AudioServices.SoundFolder + "/dead_game.mp3";
    public const string dealStr = AudioServices.SoundFolder + "/deal.mp3";
    public const string hintStr = AudioServices.SoundFolder + "/hint.mp3";
    public const string shuffleStr = AudioServices.SoundFolder + "/shuffle.mp3";
    public const string winStr = AudioServices.SoundFolder + "/win.mp3";

    private readonly int[] ids = new int[Files.Count];
    private ISoundPool? pool;

    /// <summary>
    /// The sound files in loading order: one per <see cref="BoardSound"/>, in the enum's order, so a board sound's
    /// number is its place in the pool (error, flip card, finish 1–4, move 1–4, move right, dead game, deal, hint,
    /// shuffle, win).
    /// </summary>
    public static IReadOnlyList<string> Files { get; } = [.. Enum.GetValues<BoardSound>().Select(FileOf)];

    public int ErrorID => IdOf(BoardSound.Error);

    public int Flip_cardID => IdOf(BoardSound.FlipCard);

    public int Finsh_1ID => IdOf(BoardSound.Finish1);

    public int Finsh_2ID => IdOf(BoardSound.Finish2);

    public int Finsh_3ID => IdOf(BoardSound.Finish3);

    public int Finsh_4ID => IdOf(BoardSound.Finish4);

    public int Move_1ID => IdOf(BoardSound.Move1);

    public int Move_2ID => IdOf(BoardSound.Move2);

    public int Move_3ID => IdOf(BoardSound.Move3);

    public int Move_4ID => IdOf(BoardSound.Move4);

    public int Move_rightID => IdOf(BoardSound.MoveRight);

    public int Dead_GameID => IdOf(BoardSound.DeadGame);

    public int DealID => IdOf(BoardSound.Deal);

    public int HintID => IdOf(BoardSound.Hint);

    public int ShuffleID => IdOf(BoardSound.Shuffle);

    public int WinID => IdOf(BoardSound.Win);

    /// <summary>The pool the sounds were loaded into (null before the component woke or after it was released).</summary>
    public ISoundPool? Pool => pool;

    /// <summary>The id of every sound in loading order; 0 for a sound that could not be loaded.</summary>
    public IReadOnlyList<int> SoundIds => ids;

    /// <summary>Plays sound <paramref name="id"/> of this component once at full volume when the sound setting is on.</summary>
    /// <returns>The stream started, or 0 when nothing sounds (setting off, unknown id, no output).</returns>
    public int PlaySound(int id)
    {
        Stage? stage = Stage;
        if (pool == null || id == 0 || stage == null || !stage.GetService<DataManager>()!.SettingSoundControl)
        {
            return 0;
        }

        return pool.Play(id, 1f);
    }

    public override void Awake()
    {
        Stage? stage = Stage;
        if (stage == null)
        {
            Log.Error("the game sounds need a scene to find their audio device");
            return;
        }

        if (stage.GetService<AndroidAutio>() is not { IsDestroyed: false })
        {
            stage.SetService(this);
        }

        pool = AudioServices.DeviceOf(stage).CreateSoundPool(MaxStreams);
        string packaged = Path.GetDirectoryName(AudioServices.SoundFolderOf(stage))!;
        for (int i = 0; i < Files.Count; i++)
        {
            string file = Path.Combine(packaged, Files[i]);
            if (!File.Exists(file))
            {
                Log.Error($"sound \"{Files[i]}\" not found ({file})");
                continue;
            }

            ids[i] = pool.Load(file);
            if (ids[i] == 0)
            {
                Log.Error($"sound \"{Files[i]}\" could not be loaded ({file})");
            }
        }
    }

    /// <summary>At quit: frees the sounds and the pool. Later plays do nothing.</summary>
    public void OnApplicationQuit()
    {
        if (pool == null)
        {
            return;
        }

        pool.Unload(IdOf(BoardSound.Error));
        pool.Unload(IdOf(BoardSound.FlipCard));
        pool.Dispose();
        pool = null;
        Array.Clear(ids);
    }

    public override void OnDestroy()
    {
        OnApplicationQuit();
        Stage?.RemoveService(this);
    }

    private int IdOf(BoardSound sound) => ids[(int)sound];

    private static string FileOf(BoardSound sound) => sound switch
    {
        BoardSound.Error => errorStr,
        BoardSound.FlipCard => flip_cardStr,
        BoardSound.Finish1 => finsh_1Str,
        BoardSound.Finish2 => finsh_2Str,
        BoardSound.Finish3 => finsh_3Str,
        BoardSound.Finish4 => finsh_4Str,
        BoardSound.Move1 => move_1Str,
        BoardSound.Move2 => move_2Str,
        BoardSound.Move3 => move_3Str,
        BoardSound.Move4 => move_4Str,
        BoardSound.MoveRight => move_rightStr,
        BoardSound.DeadGame => dead_gameStr,
        BoardSound.Deal => dealStr,
        BoardSound.Hint => hintStr,
        BoardSound.Shuffle => shuffleStr,
        BoardSound.Win => winStr,
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no sound file"),
    };
}

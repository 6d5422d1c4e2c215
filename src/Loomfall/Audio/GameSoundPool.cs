using Loomfall.Board;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Store;


namespace Loomfall.Audio;

/// <summary>
/// The sixteen short game sounds on the platform's low-latency sound pool: every file is loaded and decoded
/// when the component is created, so a move starts its sound with no load on the move. Playing checks the
/// sound setting on every call. Each stage has its own component; a stage without one
/// has every id 0 and plays nothing.
/// </summary>
public sealed class GameSoundPool : Component
{
    /// <summary>At most this many sounds overlap; the oldest gives way.</summary>
    public const int MaxStreams = 16;

    // The sound files, relative to the packaged data folder, in the order they are loaded.
    public const string ErrorFile = AudioServices.SoundFolder + "/error.ogg";
    public const string FlipCardFile = AudioServices.SoundFolder + "/flip_card.mp3";
    public const string Finish1File = AudioServices.SoundFolder + "/finish_1.mp3";
    public const string Finish2File = AudioServices.SoundFolder + "/finish_2.mp3";
    public const string Finish3File = AudioServices.SoundFolder + "/finish_3.mp3";
    public const string Finish4File = AudioServices.SoundFolder + "/finish_4.mp3";
    public const string Move1File = AudioServices.SoundFolder + "/move_1.mp3";
    public const string Move2File = AudioServices.SoundFolder + "/move_2.mp3";
    public const string Move3File = AudioServices.SoundFolder + "/move_3.mp3";
    public const string Move4File = AudioServices.SoundFolder + "/move_4.mp3";
    public const string MoveRightFile = AudioServices.SoundFolder + "/move_right.mp3";
    public const string DeadGameFile = AudioServices.SoundFolder + "/dead_game.mp3";
    public const string DealFile = AudioServices.SoundFolder + "/deal.mp3";
    public const string HintFile = AudioServices.SoundFolder + "/hint.mp3";
    public const string ShuffleFile = AudioServices.SoundFolder + "/shuffle.mp3";
    public const string WinFile = AudioServices.SoundFolder + "/win.mp3";

    private readonly int[] ids = new int[Files.Count];
    private ISoundPool? pool;

    /// <summary>
    /// The sound files in loading order: one per <see cref="BoardSound"/>, in the enum's order, so a board sound's
    /// number is its place in the pool (error, flip card, finish 1–4, move 1–4, move right, dead game, deal, hint,
    /// shuffle, win).
    /// </summary>
    public static IReadOnlyList<string> Files { get; } = [.. Enum.GetValues<BoardSound>().Select(FileOf)];

    public int ErrorId => IdOf(BoardSound.Error);

    public int FlipCardId => IdOf(BoardSound.FlipCard);

    public int Finish1Id => IdOf(BoardSound.Finish1);

    public int Finish2Id => IdOf(BoardSound.Finish2);

    public int Finish3Id => IdOf(BoardSound.Finish3);

    public int Finish4Id => IdOf(BoardSound.Finish4);

    public int Move1Id => IdOf(BoardSound.Move1);

    public int Move2Id => IdOf(BoardSound.Move2);

    public int Move3Id => IdOf(BoardSound.Move3);

    public int Move4Id => IdOf(BoardSound.Move4);

    public int MoveRightId => IdOf(BoardSound.MoveRight);

    public int DeadGameId => IdOf(BoardSound.DeadGame);

    public int DealId => IdOf(BoardSound.Deal);

    public int HintId => IdOf(BoardSound.Hint);

    public int ShuffleId => IdOf(BoardSound.Shuffle);

    public int WinId => IdOf(BoardSound.Win);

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

        if (stage.GetService<GameSoundPool>() is not { IsDestroyed: false })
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
        BoardSound.Error => ErrorFile,
        BoardSound.FlipCard => FlipCardFile,
        BoardSound.Finish1 => Finish1File,
        BoardSound.Finish2 => Finish2File,
        BoardSound.Finish3 => Finish3File,
        BoardSound.Finish4 => Finish4File,
        BoardSound.Move1 => Move1File,
        BoardSound.Move2 => Move2File,
        BoardSound.Move3 => Move3File,
        BoardSound.Move4 => Move4File,
        BoardSound.MoveRight => MoveRightFile,
        BoardSound.DeadGame => DeadGameFile,
        BoardSound.Deal => DealFile,
        BoardSound.Hint => HintFile,
        BoardSound.Shuffle => ShuffleFile,
        BoardSound.Win => WinFile,
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no sound file"),
    };
}

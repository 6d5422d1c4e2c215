using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Store;

namespace Loomfall.Audio;

/// <summary>
/// The sixteen short game sounds on the platform's low-latency sound pool: every file is loaded and decoded
/// when the component is created, so a move starts its sound with no load on the move. Playing checks the
/// sound setting on every call. The ids and <see cref="Play"/> are reached statically and resolve to the
/// current stage's component; without one every id is 0 and nothing plays.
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

    private const int Error = 0;
    private const int FlipCard = 1;
    private const int Finish1 = 2;
    private const int Move1 = 6;
    private const int MoveRight = 10;
    private const int DeadGame = 11;
    private const int Deal = 12;
    private const int Hint = 13;
    private const int Shuffle = 14;
    private const int Win = 15;

    private readonly int[] ids = new int[Files.Count];
    private ISoundPool? pool;

    /// <summary>The sound files in loading order (error, flip card, finish 1–4, move 1–4, move right, dead game, deal, hint, shuffle, win).</summary>
    public static IReadOnlyList<string> Files { get; } =
    [
        errorStr, flip_cardStr, finsh_1Str, finsh_2Str, finsh_3Str, finsh_4Str, move_1Str, move_2Str, move_3Str, move_4Str,
        move_rightStr, dead_gameStr, dealStr, hintStr, shuffleStr, winStr,
    ];

    public int ErrorID => IdOf(Error);

    public int Flip_cardID => IdOf(FlipCard);

    public int Finsh_1ID => IdOf(Finish1);

    public int Finsh_2ID => IdOf(Finish1 + 1);

    public int Finsh_3ID => IdOf(Finish1 + 2);

    public int Finsh_4ID => IdOf(Finish1 + 3);

    public int Move_1ID => IdOf(Move1);

    public int Move_2ID => IdOf(Move1 + 1);

    public int Move_3ID => IdOf(Move1 + 2);

    public int Move_4ID => IdOf(Move1 + 3);

    public int Move_rightID => IdOf(MoveRight);

    public int Dead_GameID => IdOf(DeadGame);

    public int DealID => IdOf(Deal);

    public int HintID => IdOf(Hint);

    public int ShuffleID => IdOf(Shuffle);

    public int WinID => IdOf(Win);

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

        pool.Unload(ids[Error]);
        pool.Unload(ids[FlipCard]);
        pool.Dispose();
        pool = null;
        Array.Clear(ids);
    }

    public override void OnDestroy()
    {
        OnApplicationQuit();
        Stage?.RemoveService(this);
    }

    private int IdOf(int index) => ids[index];
}

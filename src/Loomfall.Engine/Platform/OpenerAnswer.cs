namespace Loomfall.Engine.Platform;

/// <summary>How the headless platform's opener answers an address.</summary>
public enum OpenerAnswer
{
    /// <summary>The address is opened.</summary>
    Opens,

    /// <summary>Nothing can take it: refused at once (no opener program).</summary>
    Refuses,

    /// <summary>The opener starts, then fails (no browser or mail program behind it).</summary>
    FailsLater,
}

namespace Loomfall.Engine.Platform;

/// <summary>One scheduled reminder.</summary>
/// <param name="ChannelId">The channel it is posted on.</param>
/// <param name="Title">Title (may be empty).</param>
/// <param name="Text">The message.</param>
/// <param name="FireTime">When it is due, local time.</param>
/// <param name="SmallIcon">Icon name.</param>
/// <param name="Color">Accent colour as "#RRGGBB".</param>
/// <param name="AutoCancel">Removed when tapped.</param>
/// <param name="IntentData">Data handed back to the game when the reminder opens it.</param>
public sealed record LocalNotification(
    string ChannelId,
    string Title,
    string Text,
    DateTime FireTime,
    string SmallIcon = "",
    string Color = "",
    bool AutoCancel = true,
    string IntentData = "");

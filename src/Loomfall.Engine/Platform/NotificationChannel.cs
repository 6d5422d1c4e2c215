namespace Loomfall.Engine.Platform;

/// <summary>A channel reminders are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance, bool Vibration);

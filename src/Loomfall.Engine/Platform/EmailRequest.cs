namespace Loomfall.Engine.Platform;

/// <summary>One mail the game asked to compose.</summary>
public sealed record EmailRequest(string Address, string Subject, string Body);

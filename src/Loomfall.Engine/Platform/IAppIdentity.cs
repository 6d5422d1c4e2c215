namespace Loomfall.Engine.Platform;

/// <summary>Who the application is.</summary>
public interface IAppIdentity
{
    /// <summary>The application id (what a package name is on a phone).</summary>
    string ApplicationId { get; }
}

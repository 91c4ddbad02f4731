using Quindle.Platform.Net;
using Quindle.Platform.Sdk;

namespace Quindle.Game.Services;

/// <summary>What <see cref="ServicesInstaller.Install"/> set up; disposing it closes the game-server connection.</summary>
public sealed class ServicesInstallation : IDisposable
{
    internal ServicesInstallation(IFormPoster poster, AdNetwork network)
    {
        Poster = poster;
        Network = network;
    }

    public IFormPoster Poster { get; }

    public AdNetwork Network { get; }

    public void Dispose() => (Poster as IDisposable)?.Dispose();
}

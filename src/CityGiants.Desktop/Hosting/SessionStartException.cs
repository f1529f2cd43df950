namespace CityGiants.Desktop.Hosting;

/// <summary>The game could not start for a reason the player can fix; the message says how.</summary>
internal sealed class SessionStartException(string message, Exception? inner = null) : Exception(message, inner);

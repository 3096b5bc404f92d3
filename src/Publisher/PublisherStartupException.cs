namespace Ridgehaul.Publisher;

/// <summary>The server cannot start as set up (a bad config file, an address it must not bind); the message says why.</summary>
public sealed class PublisherStartupException(string message, Exception? inner = null) : Exception(message, inner);

namespace Ridgehaul.Publisher.Collector;

/// <summary>A message the server holds for an installation until it asks for its messages.</summary>
public sealed record HeldMessage(string Sender, string Text);

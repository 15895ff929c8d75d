namespace Quorvale.Game.Platform.Share;

/// <summary>What the player is asked to share: a subject line, a message and a link.</summary>
public sealed record ShareRequest(string Subject, string Text, string Url);

namespace Astrofall.Engine.Content;

/// <summary>A content name that is missing or not allowed; the message names it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

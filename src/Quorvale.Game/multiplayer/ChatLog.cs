using Quorvale.Engine.Core;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// The chat's lines under their parent: a new line from the template, the oldest removed
/// once more than <see cref="MaxLines"/> stand. Lines already on their way out this frame
/// do not count, so two lines in one frame never remove the same oldest line twice and
/// leave eight. The menu's lobby and the multiplayer scene's chat share it.
/// </summary>
public static class ChatLog
{
    public const int MaxLines = 7;

    /// <summary>The longest chat text sent; longer input is cut here rather than refused by the server.</summary>
    public const int MaxTextLength = 120;

    public const string Separator = " : ";

    public static ChatLine? Append(SceneObject? content, Template? lineTemplate, string nickName, string text)
    {
        if (content == null || lineTemplate == null)
        {
            return null;
        }
        SceneObject made = content.Host.Instantiate(lineTemplate, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, content.Transform, keepLocal: true);
        ChatLine? line = made.GetComponent<ChatLine>();
        line?.Line(nickName + Separator + text);
        List<ChatLine> lines = Lines(content);
        for (int i = 0; i < lines.Count - MaxLines; i++)
        {
            SceneObject.Destroy(lines[i].Object);
        }
        return line;
    }

    /// <summary>The lines standing under <paramref name="content"/>, oldest first.</summary>
    public static List<ChatLine> Lines(SceneObject content) =>
        content.GetComponentsInChildren<ChatLine>().Where(l => !l.Object.IsPendingDestroy && !l.IsDestroyed).ToList();

    /// <summary>A chat text as it goes out: no control characters, at most <see cref="MaxTextLength"/> characters.</summary>
    public static string Clean(string text)
    {
        string clean = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length > MaxTextLength)
        {
            clean = clean[..MaxTextLength];
            if (char.IsHighSurrogate(clean[^1]))
            {
                clean = clean[..^1];
            }
        }
        return clean;
    }
}

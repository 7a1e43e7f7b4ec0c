namespace Tavrina.Platform;

/// <summary>
/// A request for the picture of the screen as it is drawn at the end of this frame. A routine yields it and
/// resumes once the window has drawn the frame and read it back; then <see cref="Picture"/> holds it.
/// </summary>
public sealed class ScreenCaptureRequest : IAwaitable
{
    private Func<bool>? pendingAnswer;
    private bool done;

    public bool IsDone
    {
        get
        {
            if (!done && pendingAnswer is { } answer && answer())
            {
                pendingAnswer = null;
            }
            return done;
        }
    }

    /// <summary>
    /// The screen as drawn, as wide and high as the screen, row 0 at the bottom, every pixel opaque;
    /// a picture of its own for each request. Null until done, and when the screen could not be read.
    /// </summary>
    public Texture2D? Picture { get; private set; }

    /// <summary>Why there is no picture; empty unless the screen could not be read.</summary>
    public string Error { get; private set; } = "";

    public void Fulfil(Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Complete(picture, "");
    }

    public void Fail(string error) => Complete(null, string.IsNullOrEmpty(error) ? "the screen could not be read" : error);

    /// <summary>Lets a stand-in answer when the routine next asks whether the request is done.</summary>
    internal void AnswerWhen(Func<bool> answer) => pendingAnswer = answer;

    private void Complete(Texture2D? picture, string error)
    {
        if (done)
        {
            throw new InvalidOperationException("This screen capture has already been answered.");
        }
        Picture = picture;
        Error = error;
        done = true;
    }
}

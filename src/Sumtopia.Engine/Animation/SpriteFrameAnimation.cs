using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Animation;

/// <summary>Flips through sprites at a fixed rate on the node's sprite renderer or UI image (or whoever listens to <see cref="FrameChanged"/>).</summary>
public sealed class SpriteFrameAnimation : Behaviour
{
    private float time;
    private int frame = -1;

    public IReadOnlyList<Sprite> Frames { get; set; } = [];

    public float FramesPerSecond { get; set; } = 12f;

    public bool Loop { get; set; } = true;

    public bool PlayOnStart { get; set; } = true;

    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying { get; private set; }

    public int CurrentFrame => Math.Max(frame, 0);

    public event Action<Sprite>? FrameChanged;

    /// <summary>Raised once when a non-looping run shows its last frame to the end.</summary>
    public event Action? Completed;

    public void Play()
    {
        time = 0f;
        IsPlaying = Frames.Count > 0;
        Show(0);
    }

    public void Stop() => IsPlaying = false;

    public void Advance(float dt)
    {
        if (!IsPlaying || Frames.Count == 0 || FramesPerSecond <= 0f) return;
        time += dt;
        // A hair of slack so 12 frames of 1/12 s summed in floats land on the next picture.
        var index = (int)MathF.Floor(time * FramesPerSecond + 1e-4f);
        if (index >= Frames.Count)
        {
            if (Loop) index %= Frames.Count;
            else
            {
                Show(Frames.Count - 1);
                IsPlaying = false;
                Completed?.Invoke();
                return;
            }
        }
        Show(index);
    }

    protected override void Start()
    {
        if (PlayOnStart && !IsPlaying) Play();
    }

    protected override void Update() => Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Show(int index)
    {
        if (index == frame || Frames.Count == 0) return;
        frame = index;
        var sprite = Frames[index];
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
        if (GetComponent<UI.Image>() is { } image) image.Sprite = sprite;
        FrameChanged?.Invoke(sprite);
    }
}

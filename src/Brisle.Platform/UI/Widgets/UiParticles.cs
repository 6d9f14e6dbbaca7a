/*
 * Simulates a one-shot burst of tumbling rectangles on the CPU. Play fills the piece list and
 * resets the age, OnUpdate then moves each piece every frame, and Emit turns the current state
 * into rectangles without changing it. Positions are kept in the rectangle's local space and
 * converted to world space only when drawn. Once the age reaches Lifetime, OnUpdate calls Stop,
 * which empties the list.
 */
using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI.Widgets;

/// <summary>A confetti burst: pieces fly up from the rectangle's bottom edge, tumble and fall; stops by itself.</summary>
public sealed class UiParticles : Graphic
{
    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Size;
        public float Spin;
        public float Phase;
        public UiColor Color;
    }

    private static readonly UiColor[] Palette =
    {
        UiColor.FromBytes(239, 71, 111), UiColor.FromBytes(255, 209, 102), UiColor.FromBytes(6, 214, 160),
        UiColor.FromBytes(17, 138, 178), UiColor.FromBytes(255, 255, 255), UiColor.FromBytes(155, 93, 229),
    };

    private readonly List<Piece> pieces = new();
    private float age;

    [field: Wired] public int Count { get; set; } = 120;
    [field: Wired] public float Lifetime { get; set; } = 3f;
    /// <summary>Canvas units per second squared.</summary>
    [field: Wired] public float Gravity { get; set; } = 900f;
    [field: Wired] public int Seed { get; set; } = 7;
    public bool IsPlaying { get; private set; }
    public int LivePieces => pieces.Count;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        HitTarget = false;
    }

    public void Play()
    {
        pieces.Clear();
        age = 0;
        IsPlaying = true;
        // A fresh generator from Seed makes each Play repeat the same burst; adding or reordering
        // the draws below changes it for a given seed.
        var rng = new Random(Seed);
        Box r = Rect.Rect;
        for (int i = 0; i < Count; i++)
        {
            float x = r.XMin + (float)rng.NextDouble() * r.Width;
            // Straight up, give or take 0.6 radians.
            float angle = MathF.PI / 2f + ((float)rng.NextDouble() - 0.5f) * 1.2f;
            // Launch speed scales with the rectangle: a height of 400 gives 360 to 720 units per
            // second.
            float speed = r.Height * (0.9f + (float)rng.NextDouble() * 0.9f);
            pieces.Add(new Piece
            {
                Position = new Vector2(x, r.YMin),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Size = 8f + (float)rng.NextDouble() * 10f,
                Spin = 4f + (float)rng.NextDouble() * 8f,
                Phase = (float)rng.NextDouble() * 6.28f,
                Color = Palette[rng.Next(Palette.Length)],
            });
        }
    }

    public void Stop()
    {
        pieces.Clear();
        IsPlaying = false;
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        float dt = Time.UnscaledDeltaTime;
        age += dt;
        if (age >= Lifetime) { Stop(); return; }
        for (int i = 0; i < pieces.Count; i++)
        {
            // Piece is a struct, so this is a copy; without the write-back below the step would be
            // lost.
            Piece p = pieces[i];
            p.Velocity.Y -= Gravity * dt;
            // Drag, about 1.3% per frame at 60 frames per second. The 0.9 cap keeps the factor at
            // 0.1 or more, so a very long frame cannot reverse the velocity.
            p.Velocity *= 1f - MathF.Min(0.9f, 0.8f * dt);
            p.Position += p.Velocity * dt;
            p.Phase += p.Spin * dt;
            pieces[i] = p;
        }
    }

    protected internal override void Emit(CanvasDrawList list, in DrawState state)
    {
        if (!IsPlaying) return;
        // Opaque until the last 0.6 seconds: with a Lifetime of 3, age 2.7 gives 0.5 before the
        // canvas alpha is applied.
        float fade = Math.Clamp((Lifetime - age) / 0.6f, 0f, 1f) * state.Alpha;
        foreach (Piece p in pieces)
        {
            // The cosine narrows and widens the piece to suggest turning; the 0.15 floor keeps it
            // from vanishing edge-on.
            float w = p.Size * MathF.Max(0.15f, MathF.Abs(MathF.Cos(p.Phase)));
            Vector2 a = Rect.LocalToWorld(p.Position - new Vector2(w / 2f, p.Size * 0.3f));
            Vector2 b = Rect.LocalToWorld(p.Position + new Vector2(w / 2f, p.Size * 0.3f));
            list.AddRect(Box.FromMinMax(a, b), p.Color.Fade(fade), state.Clip);
        }
    }
}

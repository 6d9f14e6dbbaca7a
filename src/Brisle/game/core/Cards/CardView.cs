using System.Globalization;
using System.Numerics;
using Brisle.Board.Engine;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Tween;

namespace Brisle.Board.Cards;

/// <summary>
/// Draws a card's face or back, flips it, fades it and wiggles it. The face is drawn on the picture turned
/// 180° about the vertical axis (so its horizontal scale is -1 while the face shows); turning only the
/// picture keeps the cards attached to this one upright.
/// </summary>
public sealed class CardView : Component
{
    public const string BackPictureName = "52";

    [Wired] private SceneObject? _backgroundObject;
    [Wired] private SpriteRenderer? _background;
    [Wired] private SpriteAtlas? _spriteAtlas;
    [Wired] private int _rawIndex;
    [Wired] private bool _cardOpen;
    private TweenSequence? _wiggleSequence;
    // The running flip or delayed completion; a newer open or close replaces it, so a card reset in the
    // middle of a deal does not turn itself up again afterwards.
    private Animation? _flip;

    /// <summary>The drawing order of cards being dragged, dealt or flying back.</summary>
    public static int DragSortOrderIndex => 1000;

    /// <summary>The base drawing order of the foundations.</summary>
    public static int FoundationOrderIndex => 105;

    public bool IsWiggleAnimationActive { get; private set; }

    /// <summary>Whether the face is shown.</summary>
    public bool IsFaceShown => _cardOpen;

    public SpriteRenderer? Background => _background;

    public Transform? PictureTransform => _backgroundObject?.Transform;

    public int OrderInLayer => _background?.SortingOrder ?? 0;

    internal void Configure(SceneObject backgroundObject, SpriteRenderer background, SpriteAtlas atlas)
    {
        _backgroundObject = backgroundObject;
        _background = background;
        _spriteAtlas = atlas;
    }

    internal void SetRawIndex(int rawIndex) => _rawIndex = rawIndex;

    public void Initialize(CardModel model)
    {
        _rawIndex = model.RawIndex;
        UpdateCardFaceVisibility();
    }

    public void UpdatePileIndex(int pileIndex)
    {
        if (_background != null) _background.SortingOrder = pileIndex;
    }

    /// <summary>The face picture of the number while open, else the back.</summary>
    public void UpdateCardFaceVisibility()
    {
        if (_background == null) return;
        string name = _cardOpen ? FacePictureName(_rawIndex) : BackPictureName;
        _background.Sprite = _spriteAtlas?.GetSprite(name);
        _background.FlipX = _cardOpen ? -1f : 1f;
        _background.Size = Card.CardSize;
    }

    public static string FacePictureName(int rawIndex) =>
        (((rawIndex - 1) % 52 + 52) % 52).ToString(CultureInfo.InvariantCulture);

    public void Open(bool animation, float delay, Action? onComplete, bool inGameAnimation)
    {
        StopFlip();
        Transform? picture = PictureTransform;
        if (animation && picture != null)
        {
            float half = SettingAnimationHelper.Instance.GetOpenCardAnimationDuration();
            TweenSequence flip = Tweens.Sequence(Scene);
            flip.AppendInterval(delay);
            flip.Append(Tweens.RotateLocal(picture, new Vector3(0, 90, 0), half));
            flip.AppendCallback(() =>
            {
                _cardOpen = true;
                UpdateCardFaceVisibility();
            });
            flip.Append(Tweens.RotateLocal(picture, new Vector3(0, 180, 0), half));
            flip.SetEase(Ease.Linear).OnCompleted(() =>
            {
                _cardOpen = true;
                onComplete?.Invoke();
            });
            _flip = flip;
            return;
        }
        _cardOpen = true;
        UpdateCardFaceVisibility();
        if (picture != null) picture.LocalEulerAngles = new Vector3(0, 180, 0);
        if (onComplete != null) _flip = Tweens.DelayedCall(Scene, 0.1f, onComplete, realTime: true);
    }

    public void Close(bool animation)
    {
        StopFlip();
        Transform? picture = PictureTransform;
        if (animation && picture != null)
        {
            float half = SettingAnimationHelper.Instance.GetOpenCardAnimationDuration();
            TweenSequence flip = Tweens.Sequence(Scene);
            flip.Append(Tweens.RotateLocal(picture, new Vector3(0, 90, 0), half));
            flip.AppendCallback(() =>
            {
                _cardOpen = false;
                UpdateCardFaceVisibility();
            });
            flip.Append(Tweens.RotateLocal(picture, Vector3.Zero, half));
            flip.SetEase(Ease.Linear).OnCompleted(() => _cardOpen = false);
            _flip = flip;
            return;
        }
        _cardOpen = false;
        UpdateCardFaceVisibility();
        if (picture != null) picture.LocalEulerAngles = Vector3.Zero;
    }

    private void StopFlip()
    {
        _flip?.Kill();
        _flip = null;
    }

    public Tweener? Fade(float toValue, float duration) =>
        _background == null ? null : Tweens.Fade(_background, toValue, duration);

    /// <summary>Plays the wiggle; the sequence is built once and restarted on later wiggles.</summary>
    public void CreateWiggleSequence()
    {
        Transform? picture = PictureTransform;
        if (picture == null) return;
        IsWiggleAnimationActive = true;
        if (_wiggleSequence is { IsActive: true })
        {
            _wiggleSequence.Restart();
            return;
        }
        TweenSequence wiggle = Tweens.Sequence(Scene);
        wiggle.Append(Tweens.RotateLocal(picture, new Vector3(0, 180, 10), 0.085f));
        wiggle.Append(Tweens.RotateLocal(picture, new Vector3(0, 180, -10), 0.085f));
        wiggle.Append(Tweens.RotateLocal(picture, new Vector3(0, 180, 0), 0.085f));
        wiggle.SetKeepAlive().OnCompleted(() => IsWiggleAnimationActive = false).OnKilled(() => IsWiggleAnimationActive = false);
        _wiggleSequence = wiggle;
    }
}

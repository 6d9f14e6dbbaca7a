/*
 * Checks Scene.Instantiate, which copies an object with its children and components. Run builds
 * the template: three nested cards whose fields point at each other, at their own pictures and at
 * an object outside the tree. The tests then compare the copy with that template for references,
 * field values, lifecycle calls, placement and parent. CardLike writes its lifecycle calls to one
 * static list, so a test that reads the list has to clear it just before the step it measures.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Input;

namespace Brisle.Tests.Platform.Engine;

public class InstantiateTests : IDisposable
{
    private readonly SceneHarness h = new();
    /// <summary>
    /// Static, so it outlives the instance that xUnit makes for each test, and Dispose does not
    /// empty it.
    /// </summary>
    private static readonly List<string> calls = new();

    public void Dispose() => h.Dispose();

    private sealed class CardLike : Component
    {
        public CardLike? followingCard;
        public SpriteRenderer? picture;
        public List<CardLike> run = new();
        public CardLike[] pair = Array.Empty<CardLike>();
        public List<int> numbers = new();
        public SceneObject? outside;
        public int number;
        [Wired] private Transform? anchor;
        /// <summary>
        /// Private and without the Wired attribute, so a copy keeps this initial value whatever the
        /// template holds.
        /// </summary>
        private int notWired = 5;
        [NonSerialized] public int skipped;
        public string Id = "";

        public Transform? Anchor { get => anchor; set => anchor = value; }
        public int NotWired { get => notWired; set => notWired = value; }

        /// <summary>
        /// Uses Id and number as they are at the time of the call. For a card made by AddComponent
        /// they are not set yet, but for a copy they already hold the template's values.
        /// </summary>
        protected internal override void OnCreated() => calls.Add($"{Id}{number} created");
        protected internal override void OnEnabled() => calls.Add($"{Id}{number} enabled");
        protected internal override void OnStart() => calls.Add($"{Id}{number} start");
        protected internal override void OnUpdate() => calls.Add($"{Id}{number} update");
    }

    // A run of three cards, each attached under the one above, each with a picture child.
    private (SceneObject Root, CardLike[] Cards) Run(SceneObject outside)
    {
        var cards = new CardLike[3];
        Transform? parent = null;
        for (int i = 0; i < 3; i++)
        {
            SceneObject o = h.Scene.CreateObject($"card{i}", parent);
            // Each card sits 0.2 below its parent, so the offsets add up down the run.
            o.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
            CardLike c = o.AddComponent<CardLike>();
            c.number = i;
            c.Id = "t";
            SceneObject pic = h.Scene.CreateObject("picture", o.Transform);
            c.picture = pic.AddComponent<SpriteRenderer>();
            c.picture.SortingOrder = 10 + i;
            c.picture.Size = new Vector2(0.395f, 0.568f);
            c.outside = outside;
            c.Anchor = o.Transform;
            // This and the next value differ from the defaults, so a copy that wrongly took them
            // over would be noticed.
            c.NotWired = 99;
            c.skipped = 7;
            c.numbers.Add(i);
            cards[i] = c;
            if (i > 0) cards[i - 1].followingCard = c;
            parent = o.Transform;
        }
        // The first card's list contains the card itself as well as its descendants, so copying
        // has to cope with a reference back to the owner.
        cards[0].run.AddRange(cards);
        cards[0].pair = new[] { cards[1], cards[2] };
        return (cards[0].Owner, cards);
    }

    [Fact]
    public void CopyRemapsInnerReferencesAndSharesOuterOnes()
    {
        SceneObject board = h.Scene.CreateObject("board");
        (SceneObject root, CardLike[] t) = Run(board);
        h.Frame();

        SceneObject copy = h.Scene.Instantiate(root);
        CardLike c0 = copy.GetComponent<CardLike>()!;
        CardLike c1 = c0.followingCard!;
        CardLike c2 = c1.followingCard!;

        // The links must lead to the copied cards. Had they been copied as they are, c1 would be
        // the template's second card.
        Assert.NotSame(t[1], c1);
        Assert.Same(c1.Owner.Transform.Parent, copy.Transform);
        Assert.Same(c2.Owner.Transform.Parent, c1.Owner.Transform);
        Assert.Null(c2.followingCard);
        // The picture field must point at the picture child of the copy, not at the one under the
        // template.
        Assert.Same(c0.Owner.Transform.Find("picture")!.Owner.GetComponent<SpriteRenderer>(), c0.picture);
        Assert.Equal(new[] { c0, c1, c2 }, c0.run);
        // The list itself is new as well as its elements, so adding to one run does not change the
        // other.
        Assert.NotSame(t[0].run, c0.run);
        Assert.Equal(new[] { c1, c2 }, c0.pair);
        Assert.Same(copy.Transform, c0.Anchor);
        // The board is not part of the copied tree, so the copy refers to the same object.
        Assert.Same(board, c0.outside);
        Assert.Equal(new[] { 0 }, c0.numbers);
        Assert.NotSame(t[0].numbers, c0.numbers);
        // The template holds 99 here and 7 in skipped. Neither is carried over: the copy has its
        // initial 5 and the default 0.
        Assert.Equal(5, c0.NotWired);
        Assert.Equal(0, c0.skipped);
        // The third card has index 2, so its sorting order is 10 + 2.
        Assert.Equal(12, c2.picture!.SortingOrder);
        Assert.Equal(new Vector2(0.395f, 0.568f), c2.picture.Size);
        // The template is untouched.
        Assert.Same(t[1], t[0].followingCard);
        // Two nested steps of -0.2 separate the third card from the first.
        Assert.Equal(-0.4f, c2.Owner.Transform.Position.Y - copy.Transform.Position.Y, 5);
    }

    [Fact]
    public void CreatedAndEnabledRunInsideTheCallAndStartBeforeTheFirstFrame()
    {
        (SceneObject root, CardLike[] t) = Run(h.Scene.CreateObject("board"));
        // The new Id goes into the copy, so its calls start with "c" and show that fields are
        // filled before the created call.
        foreach (CardLike c in t) c.Id = "c";
        // Switched off before the first frame, so the copy also contains an inactive card, which
        // must get no calls.
        t[2].Owner.SetActive(false);
        h.Frame();
        calls.Clear();

        SceneObject copy = h.Scene.Instantiate(root);
        // All created calls come before the first enabled call, so a card can rely on the others
        // being created when it is enabled. The inactive third card appears in neither group.
        Assert.Equal(new[] { "c0 created", "c1 created", "c0 enabled", "c1 enabled" }, calls);
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.GetComponent<CardLike>()!.followingCard!.followingCard!.Owner.ActiveSelf);

        calls.Clear();
        h.Frame();
        // The template started in the earlier frame, so both starts belong to the copy. The four
        // updates are two from the template and two from the copy.
        Assert.Equal(new[] { "c0 start", "c1 start", "c0 update", "c1 update", "c0 update", "c1 update" }, calls);
    }

    [Fact]
    public void InactiveTemplateGivesAnActiveCopyUnderTheGivenParent()
    {
        (SceneObject root, _) = Run(h.Scene.CreateObject("board"));
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.SetActive(false);
        SceneObject canvas = h.Scene.CreateObject("canvas");
        canvas.Transform.LocalPosition = new Vector3(10, 0, 0);

        SceneObject copy = h.Scene.Instantiate(root, canvas.Transform);
        // The copy is active although its template is hidden.
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(canvas.Transform, copy.Transform.Parent);
        // The local position (1, 2, 0) is kept under the canvas at (10, 0, 0), which gives (11, 2,
        // 0).
        Assert.Equal(new Vector3(11, 2, 0), copy.Transform.Position);
    }

    [Fact]
    public void CopyWithoutParentTakesTheTemplatesWorldPlacementAndIsFoundAndDrawn()
    {
        SceneObject board = h.Scene.CreateObject("board");
        board.Transform.LocalPosition = new Vector3(0, 5, 0);
        (SceneObject root, _) = Run(board);
        // Keeps the local offset of -0.2, so under the board at height 5 the template stands at
        // world height 4.8. A copy that took over the local position alone would end up at -0.2.
        root.Transform.SetParent(board.Transform, keepWorldPosition: false);
        SceneObject copy = h.Scene.Instantiate(root);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(root.Transform.Position, copy.Transform.Position);
        // Three pictures from the template and three from the copy.
        Assert.Equal(6, SpriteDrawList.Of(h.Scene).Sorted().Count);
        Assert.Equal(6, h.Scene.FindComponents<CardLike>().Count);
    }

    [Fact]
    public void CopyingUnderADescendantOfTheTemplateCopiesOnlyTheTemplate()
    {
        (SceneObject root, CardLike[] t) = Run(h.Scene.CreateObject("board"));
        // The new parent lies inside the template, so copying must not go on into the objects it
        // is adding.
        SceneObject copy = h.Scene.Instantiate(root, t[2].Transform);
        Assert.Equal(3, copy.GetComponentsInChildren<CardLike>().Count);
        // The copy now hangs below the template's third card, so searching from the root finds its
        // three cards and the three new ones.
        Assert.Equal(6, root.GetComponentsInChildren<CardLike>().Count);
    }
}

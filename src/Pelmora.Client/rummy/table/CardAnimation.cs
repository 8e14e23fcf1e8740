using System.Collections;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// A stand-alone look at the deal's card flight (a developer scene, no table uses it): the placeholders fly out of
/// a pile one after another and turn face up; a button flies one card to its destination, turning it over on the way.
/// </summary>
public class CardAnimation : Component
{
    public const float PlaceholderSeconds = 0.75f;
    public const float FlightSeconds = 1f;

    public Image? CardImage;
    public Sprite? CardInitialImage, CardFinalImage;
    public RectTransform? CardRectTransform, DestinationTransform;
    public float Speed;
    public bool MoveOnUpdate;
    public int MyCounter;
    public RectTransform? StartinPosition;
    public RectTransform[] AllMyCards = [];

    /// <summary>Flights running or landed, with how far each card is turned (degrees; 180 shows the back).</summary>
    private readonly Dictionary<RectTransform, float> turn = [];
    private ObjectMove? follow;

    /// <summary>How many flights have landed: the last placeholder's and each of the button's.</summary>
    public int Landed { get; private set; }

    protected override void Start()
    {
        MyCounter = 0;
        foreach (var card in AllMyCards)
        {
            if (StartinPosition is not null) card.Position = StartinPosition.Position;
            card.LocalScale = new Vector3(0.8f);
            turn[card] = 180f;
        }
        if (AllMyCards.Length > 0) AnimateMyCards(AllMyCards[0]);
    }

    public void OnClickMove()
    {
        if (CardRectTransform is not null && DestinationTransform is not null)
            StartCoroutine(AnimateCardToDestination(CardRectTransform, DestinationTransform, CardImage, CardInitialImage, CardFinalImage));
    }

    public Coroutine AnimateMyCards(RectTransform Card) => StartCoroutine(Placeholder(Card));

    private IEnumerator Placeholder(RectTransform card)
    {
        yield return Rummy.CardDistributor.PlaceholderFlight(card, PlaceholderSeconds, turn, () =>
        {
            MyCounter++;
            if (MyCounter < AllMyCards.Length) AnimateMyCards(AllMyCards[MyCounter]);
        }, () =>
        {
            if (card.GameObject.GetComponent<Image>() is { } face) face.Sprite = CardFinalImage;
        });
        if (card == AllMyCards[^1]) Landed++;
    }

    public IEnumerator AnimateCardToDestination(RectTransform Card, RectTransform Destination, Image? CardImage, Sprite? CardInitialImage, Sprite? CardFinalImage)
    {
        const float T = FlightSeconds;
        var start = Time.time;
        var p0 = Card.Position;
        var p1 = p0 + (Destination.Position - p0) * 1.2f;
        turn[Card] = 180f;
        if (CardImage is not null) CardImage.Sprite = CardInitialImage;
        var firstLeg = true;
        while (true)
        {
            var e = Time.time - start;
            var f = e / T;
            Card.Position = firstLeg
                ? p0 + (p1 - p0) * Math.Clamp(e / (T / 2), 0f, 1f)
                : p1 + (Destination.Position - p1) * Math.Clamp(2 * (e - T / 2), 0f, 1f);
            if (firstLeg && f > 0.5f)
            {
                firstLeg = false;
                if (CardImage is not null) CardImage.Sprite = CardFinalImage;
            }
            turn[Card] = 180f * (1f - Math.Clamp(f, 0f, 1f));
            if (f > 1.2f) break;
            yield return null;
        }
        Landed++;
    }

    protected override void Update()
    {
        if (MoveOnUpdate) MoveToPostition();
    }

    /// <summary>Steps the card toward its destination with the mover's step rule, never stopping.</summary>
    public void MoveToPostition()
    {
        if (CardRectTransform is null || DestinationTransform is null) return;
        follow ??= new ObjectMove(CardRectTransform, DestinationTransform.Position, true);
        follow.FinalPositionToBe = DestinationTransform.Position;
        MovementController.Step(follow);
        Speed = follow.Speed;
    }

    /// <summary>The turn drawn in 2D: the width follows the cosine.</summary>
    protected override void LateUpdate()
    {
        foreach (var (card, degrees) in turn)
        {
            var s = card.LocalScale;
            card.LocalScale = s with { X = MathF.Abs(s.Y) * MathF.Abs(MathF.Cos(degrees * MathF.PI / 180f)) };
        }
    }
}

using Skyway.Engine.Audio;
using Skyway.Engine.Timing;

namespace Skyway.Game.Ads;

public enum AdCardKind { Interstitial, Rewarded, RewardedInterstitial, Video }

/// <summary>
/// One full-screen house-ad card: it counts down in real time and ends once, on a close. A rewarded card
/// pays only when its countdown has run out before it closed. In a script it ends by itself as the
/// simulation's outcome says; a player closes it.
/// </summary>
public sealed class AdCard
{
    readonly Action<bool> ended;
    readonly Action? shown, clickThrough;

    public AdCard(AdCardKind kind, int houseAd, Action<bool> ended, Action? onShown = null, Action? onClickThrough = null)
    {
        Kind = kind;
        HouseAd = houseAd;
        this.ended = ended;
        shown = onShown;
        clickThrough = onClickThrough;
        Length = AdSimulation.CardSeconds;
        Remaining = Length;
    }

    public AdCardKind Kind { get; }
    public int HouseAd { get; }
    public float Length { get; }
    public float Remaining { get; private set; }
    public bool Closed { get; private set; }
    /// <summary>It closed after counting down, as a rewarded card: its reward was reported.</summary>
    public bool Earned { get; private set; }
    public bool Rewarded => Kind != AdCardKind.Interstitial;
    /// <summary>The countdown ran out: a rewarded card has earned its reward.</summary>
    public bool CountedDown => Remaining <= 0;

    internal void Shown() => shown?.Invoke();

    /// <summary>Runs the countdown; a scripted card ends here as the outcome says.</summary>
    public void Tick(float realSeconds, bool scripted, AdOutcome outcome)
    {
        if (Closed) return;
        if (scripted && outcome != AdOutcome.Finish)
        {
            Close();
            return;
        }
        Remaining = MathF.Max(0, Remaining - realSeconds);
        if (scripted && CountedDown) Close();
    }

    /// <summary>The close button, Esc, Backspace or the pad's B: ends the card, paying only if it counted down.</summary>
    public void Close()
    {
        if (Closed) return;
        Closed = true;
        Earned = Rewarded && CountedDown;
        ended(Earned);
    }

    public void ClickThrough() => clickThrough?.Invoke();
}

/// <summary>
/// Shows one full-screen card at a time. A rewarded card asked for while another is up waits for it to
/// close; an interstitial asked for then is refused (it stays loaded for a later call). While a card is up
/// the game is paused and silent; what it had before comes back when the last card closes, unless the
/// game changed it meanwhile.
/// </summary>
public sealed class AdCards
{
    readonly Queue<AdCard> waiting = new();
    float timeScaleBefore;
    bool listenerPausedBefore;

    public AdCard? Current { get; private set; }
    /// <summary>The card that closed last.</summary>
    public AdCard? Last { get; private set; }
    /// <summary>Cards shown in this app run.</summary>
    public int ShownCount { get; private set; }
    public int Waiting => waiting.Count;

    /// <summary>Raised when a card comes up (to draw it) and when it goes (null).</summary>
    public event Action<AdCard?>? Changed;

    /// <summary>Shows the card, queues it, or refuses it (false).</summary>
    public bool Show(AdCard card)
    {
        if (Current != null)
        {
            if (!card.Rewarded) return false;
            waiting.Enqueue(card);
            return true;
        }
        Open(card);
        return true;
    }

    void Open(AdCard card)
    {
        Current = card;
        ShownCount++;
        timeScaleBefore = Time.TimeScale;
        listenerPausedBefore = AudioListener.Pause;
        Time.TimeScale = 0;
        AudioListener.Pause = true;
        Changed?.Invoke(card);
        card.Shown();
    }

    /// <summary>Runs the card that is up, each frame.</summary>
    public void Update(float realSeconds)
    {
        if (Current is not { } card) return;
        // The game may give itself its clock back behind the card (the window regains the focus): the card keeps
        // it stopped, and what the game asked for is what comes back when the card goes.
        if (Time.TimeScale != 0)
        {
            timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0;
        }
        card.Tick(realSeconds, AdSimulation.Scripted, AdSimulation.Outcome);
        if (card.Closed) Finish();
    }

    /// <summary>Closes the card that is up, as its close button does.</summary>
    public void CloseCurrent()
    {
        if (Current is not { } card) return;
        card.Close();
        Finish();
    }

    void Finish()
    {
        Last = Current;
        Current = null;
        if (waiting.Count > 0)
        {
            // The next card takes over the pause; what came before the first one is kept.
            var next = waiting.Dequeue();
            Current = next;
            ShownCount++;
            Changed?.Invoke(next);
            next.Shown();
            return;
        }
        if (Time.TimeScale == 0) Time.TimeScale = timeScaleBefore;
        if (AudioListener.Pause) AudioListener.Pause = listenerPausedBefore;
        Changed?.Invoke(null);
    }

    /// <summary>Ends every card without its outcome (the app run is over): nothing is paid.</summary>
    public void Drop()
    {
        waiting.Clear();
        Current = null;
    }
}

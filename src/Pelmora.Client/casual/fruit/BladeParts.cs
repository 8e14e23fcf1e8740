using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Input;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The blade's effects: a juice splash by the fruit's tag, a blast for a bomb (which it destroys), each gone after
/// half a second. A burst whose time is up is kept for the next of its kind, taken out as a new one would be made.
/// </summary>
public class LineController : Component, ICollisionHandler2D
{
    public const float EffectSeconds = 0.5f;

    public GameObject? blast, splash1, splash2, splash3, splash4, minesFive;

    private readonly Dictionary<GameObject, List<FruitBurst>> spare = [];

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (GameManager.Instance is null) return;
        var other = collision.GameObject;
        var effect = other.Tag switch
        {
            "Fruit" => splash1,
            "YellowFruits" => splash2,
            "OrangeFruit" => splash4,
            "Bomb" => blast,
            _ => null,
        };
        if (effect is null) return;
        var made = TakeSpare(effect) ?? GameObject.Engine.Instantiate(effect, FruitSpawner.Instance?.container, false);
        made.Transform.Position = other.Transform.Position;
        made.SetActive(true);
        if (made.GetComponent<FruitBurst>() is { } burst) burst.KeepWhenDone(this, effect);
        else EngineObject.Destroy(made, EffectSeconds);
        if (other.CompareTag("Bomb")) EngineObject.Destroy(other);
    }

    private GameObject? TakeSpare(GameObject effect)
    {
        if (!spare.TryGetValue(effect, out var kept)) return null;
        while (kept.Count > 0)
        {
            var burst = kept[^1];
            kept.RemoveAt(kept.Count - 1);
            if (!EngineObject.IsAlive(burst)) continue;
            burst.Transform.SetAsLastSibling();
            GameObject.Engine.OrderAsNew(burst.GameObject);
            return burst.GameObject;
        }
        return null;
    }

    /// <summary>A burst whose half second is over: out of sight and kept for the next of its kind.</summary>
    internal void Keep(FruitBurst burst, GameObject effect)
    {
        burst.GameObject.SetActive(false);
        if (!spare.TryGetValue(effect, out var kept)) spare[effect] = kept = [];
        kept.Add(burst);
    }
}

/// <summary>The blade's trail: it follows the pointer while pressed and is hidden on release.</summary>
public class MoveObject : Component
{
    public TrailRenderer? trailRenderer;

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (trailRenderer is null) return;
        if (Input.GetMouseButton(0))
        {
            var p = Camera.main?.ScreenToWorldPoint(Input.mousePosition) ?? Input.mousePosition;
            Transform.Position = new Vector3(p.X, p.Y, 0);
            if (!trailRenderer.Enabled)
            {
                trailRenderer.Clear();
                trailRenderer.Enabled = true;
            }
            trailRenderer.Emitting = true;
        }
        else if (trailRenderer.Enabled) Hide();
    }

    private void Hide()
    {
        if (trailRenderer is null) return;
        trailRenderer.Emitting = false;
        trailRenderer.Clear();
        trailRenderer.Enabled = false;
    }
}

/// <summary>
/// The fruit scene's music switch and the sound-effects flag. It lives with its scene: the next match's copy
/// starts from the stored "Sound" again, whatever the last one's end switched off.
/// </summary>
public class MManager : Component
{
    public static MManager? instance => SingleInstance<MManager>.Stored;

    /// <summary>Sound effects on.</summary>
    public bool soundPlaying;

    public AudioSource? music;

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        SingleInstance<MManager>.Set(this);
        music ??= GameObject.GetComponent<AudioSource>();
        soundPlaying = PlayerPrefs.GetInt(GameManager.SoundKey, 1) == 1;
    }

    protected override void OnDestroy()
    {
        SingleInstance<MManager>.Release(this);
    }

    public void TurnOn()
    {
        if (music is null) return;
        music.Enabled = true;
        if (!music.IsPlaying) music.Play();
    }

    public void TurnOff()
    {
        if (music is null) return;
        music.Stop();
        music.Enabled = false;
    }
}

/// <summary>The combo pop-up: the combo's length and its square.</summary>
public class ComboScript : Component
{
    public Text? score;
    public Text? ComboScore;
}

/// <summary>One player's tile of a casual match: name, first letter, picture and the server's score.</summary>
public class CasualGamePlayer : Component
{
    public string UserId = "";
    public Text? MyScore;
    public Text? MyName;
    public Text? MyNameFirstLetter;
    public Image? backgroundImage;
    public Image? Avatar;

    public void UpdateScore(int scoreIn)
    {
        if (MyScore) MyScore!.Value = scoreIn.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Pts";
    }

    /// <summary>A tile without a player: blank.</summary>
    public void Clear()
    {
        UserId = "";
        if (MyScore) MyScore!.Value = "";
        if (MyName) MyName!.Value = "";
        if (MyNameFirstLetter) MyNameFirstLetter!.Value = "";
    }
}

/// <summary>A burst drawn plainly: it grows and fades over its lifetime (a juice splash or a bomb's blast).</summary>
public class FruitBurst : Component
{
    public float Seconds = LineController.EffectSeconds;
    public float Growth = 2.5f;
    private SpriteRenderer? picture;
    private float age;
    private Color start;
    private Color? made; // the colour it was made with: a kept burst starts from it again, not from its faded end
    private LineController? keeper;
    private GameObject? effect;

    protected override void OnEnable()
    {
        picture ??= GameObject.GetComponent<SpriteRenderer>();
        age = 0;
        if (picture is not null)
        {
            made ??= picture.Color;
            start = picture.Color = made.Value;
        }
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Once its effect time is up, the burst goes back to <paramref name="owner"/> as a spare of <paramref name="template"/>.</summary>
    internal void KeepWhenDone(LineController owner, GameObject template)
    {
        keeper = owner;
        effect = template;
    }

    protected override void Update()
    {
        if (picture is null) return;
        age += GameObject.Engine.Time.DeltaTime;
        var t = Math.Clamp(age / Seconds, 0, 1);
        Transform.LocalScale = Vector3.One * (1 + (Growth - 1) * t);
        picture.Color = new Color(start.R, start.G, start.B, start.A * (1 - t));
        // Faded out by then (its time is the effect's): whether it is drawn once more or not shows nothing.
        if (age >= LineController.EffectSeconds && keeper is { } k && effect is { } e && EngineObject.IsAlive(k))
        {
            keeper = null;
            k.Keep(this, e);
        }
    }
}

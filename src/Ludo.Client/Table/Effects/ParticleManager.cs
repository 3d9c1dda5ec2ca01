using System.Numerics;
using Common;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scenes;

namespace Ludo;

/// <summary>The scene's particle effects: coins flying to a target and the star burst of a token that reached home.</summary>
public sealed class ParticleManager : Singleton<ParticleManager>
{
    /// <summary>Star bursts made with the table: two tokens rarely reach home within one burst's life.</summary>
    private const int StarsMadeAhead = 2;

    public CoinsParticle? coinsParticlePrefab;
    public ParticleSystem? starParticlePrefab;

    // A burst that has played out is put aside, not destroyed, so a token reaching home in play makes no objects.
    private readonly List<ParticleSystem> _stars = [];

    protected override void Awake()
    {
        coinsParticlePrefab ??= CreateCoinsTemplate();
        starParticlePrefab ??= CreateStarTemplate();
        for (var i = 0; i < StarsMadeAhead; i++)
        {
            _stars.Add(NewStar(starParticlePrefab));
        }
    }

    /// <summary>A new coin effect below the manager, flying from <paramref name="start"/> to <paramref name="target"/>.</summary>
    public CoinsParticle? PlayCoinsMove(Vector3 start, Vector3 target, float rateOverTime)
    {
        if (coinsParticlePrefab is null)
        {
            return null;
        }
        var coins = SceneObject.Instantiate(coinsParticlePrefab, SceneObject);
        coins.Play(start, target, rateOverTime);
        return coins;
    }

    /// <summary>A star burst below the manager at <paramref name="start"/>: one that has played out, else a new one.</summary>
    public ParticleSystem? PlayStar(Vector3 start)
    {
        if (starParticlePrefab is null)
        {
            return null;
        }
        var star = IdleStar();
        if (star is null)
        {
            star = NewStar(starParticlePrefab);
            _stars.Add(star);
        }
        star.SceneObject.SetActive(true);
        star.Transform.Position = start;
        star.Play();
        return star;
    }

    private ParticleSystem? IdleStar()
    {
        _stars.RemoveAll(static star => star.IsDestroyed);
        foreach (var star in _stars)
        {
            if (!star.SceneObject.ActiveSelf)
            {
                return star;
            }
        }
        return null;
    }

    private ParticleSystem NewStar(ParticleSystem template)
    {
        var star = SceneObject.Instantiate(template, SceneObject);
        star.StopAction = ParticleStopAction.Disable;
        star.SceneObject.SetActive(false);
        return star;
    }

    private static CoinsParticle CreateCoinsTemplate()
    {
        var template = SceneObject.CreateTemplate("CoinsParticle");
        var system = template.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = "coin";
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.8f;
            p.StartSpeed = 0f;
            p.StartSize = 28f;
            p.EmitRadius = 20f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        return template.AddComponent<CoinsParticle>(c => c.particleSystem = system);
    }

    private static ParticleSystem CreateStarTemplate()
    {
        var template = SceneObject.CreateTemplate("StarParticle");
        return template.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = "star";
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.6f;
            p.EmissionRate = 0f;
            p.StartLifetime = 0.7f;
            p.StartSpeed = new MinMax(80f, 160f);
            p.StartSize = new MinMax(14f, 26f);
            p.StartColor = new ColorRgba(255, 220, 80, 255);
            p.EndColor = new ColorRgba(255, 255, 255, 0);
            p.EndSizeFactor = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 16));
        });
    }
}

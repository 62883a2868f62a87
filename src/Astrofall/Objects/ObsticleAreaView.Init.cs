using System.Globalization;
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Objects;

// Filling the area in play with loose obstacles of random shape, size, mass, place, tint, picture and turn.
public sealed partial class ObsticleAreaView
{
    private const string LOOSE_NAME = "CloudParticle";
    private const int WHOLE_TURN_DEGREES = 360;
    private const float LOOSE_SPREAD_ANGLE = 360f;
    private const int LOOSE_PARTICLE_COUNT = 50;

    /// <summary>Makes the area's loose obstacles, drawing the random numbers of each in a fixed
    /// order (shape, size, mass, position, tint, picture, rotation) so a seed repeats the area.</summary>
    public void Init(ObsticleAreaData model)
    {
        m_raidus = model.Radius;
        m_amount = model.Amount;
        m_sizeRange = model.Size;
        m_areaObsticleObjects = model.AreaObjects;
        m_makeDynamic = model.MakeDynamic;
        m_rectShape = model.RectShape;
        m_spriteTint1 = model.SpriteTint1;
        m_spriteTint2 = model.SpriteTint2;
        Transform.LocalPosition = model.Position;

        // With nothing to pick a shape or a picture from there is nothing to make.
        bool canFill = m_areaObsticleObjects.Count > 0 && model.Sprite.Count > 0;
        for (int i = 0; canFill && i < m_amount; i++) MakeLooseObsticle(model, i);

        SceneObject.RemoveComponent<SpriteRenderer>();
    }

    private void MakeLooseObsticle(ObsticleAreaData model, int index)
    {
        var random = Scene.Random;
        var shape = m_areaObsticleObjects[random.Range(0, m_areaObsticleObjects.Count)];
        var clone = Scene.Instantiate(ManagerView.Instance.BasicObsticle, Transform);
        float size = random.Range(m_sizeRange.X, m_sizeRange.Y);
        float mass = random.Range(model.MassRange.X, model.MassRange.Y);
        Vector2 position = m_raidus != 0f
            ? new Vector2(random.Range(-m_raidus, m_raidus), random.Range(-m_raidus, m_raidus))
            : new Vector2(random.Range(-m_rectShape.X, m_rectShape.X), random.Range(-m_rectShape.Y, m_rectShape.Y));
        var tint = Color.Lerp(m_spriteTint1, m_spriteTint2, random.Value);
        var picture = model.Sprite[random.Range(0, model.Sprite.Count)];
        int rotation = random.Range(0, WHOLE_TURN_DEGREES);

        var data = new ObsticleData(new Vector3(position, 0f), size, size, rotation,
            LOOSE_NAME + index.ToString(CultureInfo.InvariantCulture), mass, model.Drags, shape,
            0f, 0f, LOOSE_SPREAD_ANGLE, 0f, LOOSE_PARTICLE_COUNT, picture, model.Deadly, model.CollisionType,
            m_makeDynamic, tint, ObsticleView.ObsticleTags.planet, null, null);
        clone.GetComponent<ObsticleView>()!.InitMe(data);
    }
}

/// <summary>
/// The ten fight values a rooster shows, from its five stats (agility, strength, toughness, intellect, gameness), and
/// its shown weight. The game's rooster and the farm's roosters and breeds all show them, so the numbers are one
/// rule. All arithmetic is single precision with the stats converted first, as the server computes them.
/// </summary>
public static class FightValues
{
    public static float Initiative(int a, int g) => a == 0 ? 0f : ((float)a + (float)g) * 0.19f + 1f;
    public static float Morale(int i, int g) => g == 0 ? 0f : (float)g + (float)i;
    public static float Power(int s) => s == 0 ? 0f : Damage(s);
    public static float Speed(int a, int g) => a == 0 ? 0f : ((float)a + (float)g) * 0.3f;
    public static float Accuracy(int a, int i) => a == 0 ? 0f : ((float)i * 0.5f + (float)a) * 0.8f + 20f;
    public static float Defense(int a, int i) => a == 0 ? 0f : (float)Math.Min(a, i) * 0.4f + 5f;
    public static float Health(int t) => t == 0 ? 0f : (float)t * 2f + 10f;
    public static float MinDamage(int a, int s) => a == 0 || s == 0 ? 0f : Damage(s);

    /// <summary>A striker with no strength still deals the flat 5.</summary>
    public static float MaxDamage(int a, int s) => a == 0 ? 0f : s == 0 ? 5f : Damage(s) + 5f;

    public static float Cutting(int a, int g)
    {
        float speed = Speed(a, g);
        return speed + speed * 0.5f;
    }

    /// <summary>The shown weight of a raw one: 1 shows 1.4, 50 shows 2.7.</summary>
    public static float ShownWeight(float raw) => (raw - 1f) * 0.026530614f + 1.4f;

    static float Damage(int s) => ((float)s * 2f + 10f) * 0.24f + 1f;
}

namespace Essentials;

/// <summary>A set of dice of one kind with the statistics of its current roll.</summary>
public sealed class DicePool
{
    /// <summary>Each kind's value is its number of faces.</summary>
    public enum DiceType { Custom = 1, D2 = 2, D4 = 4, D6 = 6, D8 = 8, D10 = 10, D12 = 12, D20 = 20, D100 = 100 }

    DiceType m_type = DiceType.D20;
    int m_faces = 20;
    int m_size;
    readonly List<int> m_rolls = new();

    public DicePool(int size, DiceType type = DiceType.D20)
    {
        m_size = size;
        m_type = type;
        m_faces = (int)type;
        Reroll();
    }

    public DicePool(int size, int faces)
    {
        m_size = size;
        m_faces = faces;
        m_type = TypeOf(faces);
        Reroll();
    }

    static DiceType TypeOf(int faces)
        => Enum.IsDefined(typeof(DiceType), faces) && faces != (int)DiceType.Custom ? (DiceType)faces : DiceType.Custom;

    public DiceType Type { get => m_type; set => SetType(value); }
    public int Faces { get => m_faces; set => SetFaces(value); }
    /// <summary>Changes the number of dice for the next roll; the current roll stays.</summary>
    public int Size { get => m_size; set => m_size = value; }

    public void SetType(DiceType type) { m_type = type; m_faces = (int)type; Reroll(); }
    public void SetFaces(int faces) { m_faces = faces; m_type = TypeOf(faces); Reroll(); }

    public int[] Rolls => m_rolls.ToArray();
    // A pool without dice has no roll: its statistics answer 0.
    public int HighestRoll => m_rolls.Count == 0 ? 0 : m_rolls.Max();
    public int LowestRoll => m_rolls.Count == 0 ? 0 : m_rolls.Min();
    public int TotalRoll => m_rolls.Sum();
    public float AverageRoll => m_rolls.Count == 0 ? 0 : (float)m_rolls.Average();

    public void Reroll()
    {
        m_rolls.Clear();
        for (int i = 0; i < m_size; i++) m_rolls.Add(EssRandom.Range(1, m_faces + 1));
    }

    public override string ToString() => $"{m_size}D{m_faces}";
}

using VORNClassification;

// Economy records of the shop; the item, inventory and inbox records live under items/, the calendars' under calendars/.

/// <summary>The shop's purchase-limit reset times, on the game-state object.</summary>
public class ModifiedDateTime : Engine.Component
{
}

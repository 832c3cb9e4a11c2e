using System.Collections;
using Engine;

// STAND-IN until the tile map lands: its owner replaces (deletes) this whole file with the real map classes of the
// same names. The start chain only needs the two waiting routines and the grid toggle.

namespace Talonvale.Farm
{
    public class FarmTileMap
    {
        public bool gridShown;
        public void ToggleGrid(bool show) => gridShown = show;
    }

    public class FarmTileMapData : Component
    {
        public FarmTileMap data = new();
    }

    public class FarmObjectData : Component { }

    public class FarmTileMapper : Component
    {
        public IEnumerator CreateTileMap() { yield return null; }
    }

    public class FarmObjectBuilder : Component
    {
        public IEnumerator CreateObjects() { yield return null; }
    }
}

namespace IronRails.Game;

public sealed partial class PlayTable
{
    public Camera? cam;

    // The cosmetics the table tanks were last dressed in; a pick on the cosmetics screen or the skin offer changes them.
    private int dressedPattern = -1;
    private int dressedDecal = -1;

    protected override void Update()
    {
        if (dressedPattern != Customizer.pickedPatternID || dressedDecal != Customizer.pickedDecalID)
        {
            RedressCells();
        }
        if (Game.mainUI == null)
        {
            return;
        }
        var state = Game.mainUI!.GetCurrentState();
        if (state == UITYPE.MERGE)
        {
            CheckInput();
        }
        else if (state == UITYPE.COSMETICS)
        {
            CheckInputRotate();
        }
    }

    private void CheckInput()
    {
        // The advertisement blocker covers the table too: no new drags while it is up.
        var blocker = Game.mainUI!.dummyCanvas;
        if (blocker != null && blocker!.activeInHierarchy && pickCell == null)
        {
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            PressAt(Input.mousePosition);
        }
        if (Input.GetMouseButton(0))
        {
            HoldAt(Input.mousePosition);
        }
        if (Input.GetMouseButtonUp(0))
        {
            Release();
        }
    }

    private void CheckInputRotate()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var pointerId = Input.touchCount > 0 ? Input.GetTouch(0).fingerId : -1;
            RotatePress(Input.mousePosition, EventSystem.IsPointerOverGameObject(pointerId));
        }
        if (Input.GetMouseButton(0))
        {
            RotateHold(Input.mousePosition, Screen.width);
        }
        if (Input.GetMouseButtonUp(0))
        {
            RotateRelease();
        }
    }

    partial void RayCell(Vector3 screenPosition, ref TableCell? found)
    {
        if (cam == null)
        {
            cam = Camera.main;
            if (cam == null)
            {
                return;
            }
        }
        var ray = cam.ScreenPointToRay(screenPosition);
        if (Physics.Raycast(ray, out var hit, RayLength, layerMask))
        {
            lastHitPoint = hit.point;
            found = hit.collider != null ? hit.collider!.GetComponent<TableCell>() : null;
        }
    }

    private void RedressCells()
    {
        dressedPattern = Customizer.pickedPatternID;
        dressedDecal = Customizer.pickedDecalID;
        foreach (var cell in cells)
        {
            if (cell != null && cell.tower != null)
            {
                DressCellTankLook(cell.tower!);
            }
        }
    }

    static partial void DressCellTankLook(Tower t)
    {
        t.SetMaterial(Customizer.GetPatternMaterial(t.ID, Customizer.pickedPatternID));
        t.SetDecal(Customizer.GetDecal(Customizer.pickedDecalID));
    }

    static partial void DressTankLook(Tower t)
    {
        t.SetMaterial(Customizer.GetPatternMaterial(Customizer.pickedPatternID));
        t.SetDecal(Customizer.GetDecal(Customizer.pickedDecalID));
    }

    /// <summary>
    /// Where cell <paramref name="cell"/> is on screen (pixels from the bottom-left), for
    /// pointer-driven players such as the autoplay bot; none when there is no such cell or camera.
    /// </summary>
    public Vector2? GetCellScreenPoint(int cell)
    {
        if (cell < 0 || cell >= cells.Length || cells[cell] == null)
        {
            return null;
        }
        var camera = cam != null ? cam : Camera.main;
        if (camera == null)
        {
            return null;
        }
        var p = camera!.WorldToScreenPoint(cells[cell].transform.position);
        return p.z > 0f ? new Vector2(p.x, p.y) : null;
    }

    /// <summary>The tank ID standing in cell <paramref name="cell"/>, or -1.</summary>
    public int GetCellTankID(int cell) =>
        cell >= 0 && cell < cells.Length && cells[cell].tower != null ? cells[cell].tower!.ID : -1;

    public int cellCount => Math.Min(cells.Length, CellCount);

    /// <summary>
    /// The first two cells in cell order whose tanks would merge (same ID, below the top one),
    /// for pointer-driven players: drag from <paramref name="from"/> onto <paramref name="to"/>.
    /// </summary>
    public bool FindMergePair(out int from, out int to)
    {
        for (var a = 0; a < cellCount; a++)
        {
            var id = GetCellTankID(a);
            if (id < 0 || id >= tower.Length - 1)
            {
                continue;
            }
            for (var b = a + 1; b < cellCount; b++)
            {
                if (GetCellTankID(b) == id)
                {
                    from = b;
                    to = a;
                    return true;
                }
            }
        }
        from = -1;
        to = -1;
        return false;
    }

    /// <summary>How many cells are empty (a buy needs one).</summary>
    public int FreeCellCount() => FindAllFreeCell();
}

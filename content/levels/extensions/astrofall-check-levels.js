/*
 * Astrofall: what the game would say of a level, in Tiled.
 *
 * Each time a level map (.tmj) of this project is saved, the game's own check-levels runs on the
 * saved file and every problem and warning it prints is listed in Tiled's Issues panel
 * (View > Views and Toolbars > Issues). Activating an issue (double-click, or Enter) opens the map
 * and selects the object it names, with the view centred on it.
 *
 * check-levels is found from this file's place in the repository (content/levels/extensions/, or
 * a copy of the levels folder anywhere inside the repository):
 * the built game (src/Astrofall/bin/<configuration>/net10.0/Astrofall.dll) when there is one, else
 * `dotnet run --project src/Astrofall`. Where no dotnet can be started, the extension checks what
 * it can itself from the project's object types (unknown classes and properties, enum values that
 * are no member) and says that the rest (names that resolve, ranges, geometry, layout) is left to
 * check-levels.
 */

const EXTENSION_DIR = FileInfo.path(__filename);
const LEVELS_DIR = FileInfo.cleanPath(EXTENSION_DIR + "/..");
// The repository holding this project: the first folder above with the game's project in it.
const REPOSITORY = (() => {
    let folder = LEVELS_DIR;
    for (let i = 0; i < 6; i++) {
        folder = FileInfo.cleanPath(folder + "/..");
        if (File.exists(folder + "/src/Astrofall/Astrofall.csproj")) return folder;
    }
    return FileInfo.cleanPath(LEVELS_DIR + "/../..");
})();
// "FILE: object ID 'NAME' (CLASS): field 'FIELD': [warning: ]MESSAGE"
const LINE = /^(.+?): (object (\d+) .*?|map|layer '[^']*'|file|[^:]+): field '([^']*)': (warning: )?(.*)$/;

function gameCommand() {
    for (const configuration of ["Debug", "Release"]) {
        const dll = REPOSITORY + "/src/Astrofall/bin/" + configuration + "/net10.0/Astrofall.dll";
        if (File.exists(dll)) return [dll];
    }
    return ["run", "--project", REPOSITORY + "/src/Astrofall", "--"];
}

/** Runs check-levels on one file: its output lines, or null when no dotnet could be started. */
function checkLevels(fileName) {
    const process = new Process();
    process.workingDirectory = REPOSITORY;
    try {
        process.exec("dotnet", gameCommand().concat(["check-levels", fileName]), false);
    } catch (e) {
        return null;
    }
    const out = process.readStdOut();
    const err = process.readStdErr();
    process.close();
    if (out.indexOf("check-levels:") < 0) {
        if (err.length > 0) tiled.warn("Astrofall: check-levels did not run: " + err.split("\n")[0]);
        return null;
    }
    return out.split("\n").filter(line => line.length > 0);
}

function findObject(map, id) {
    const search = layers => {
        for (const layer of layers) {
            if (layer.isObjectLayer) {
                for (const object of layer.objects) if (object.id === id) return object;
            } else if (layer.isGroupLayer) {
                const found = search(layer.layers);
                if (found) return found;
            }
        }
        return null;
    };
    return search(map.layers);
}

/** What activating an issue does: the map comes up with the object selected and in view. */
function selector(fileName, id) {
    return () => {
        let map = tiled.activeAsset;
        if (!map || map.fileName !== fileName) map = tiled.open(fileName);
        if (!map || !map.isTileMap) return;
        tiled.activeAsset = map;
        if (id === null) return;
        const object = findObject(map, id);
        if (!object) return;
        map.selectedObjects = [object];
        const view = tiled.mapEditor.currentMapView;
        if (view) view.centerOn(object.x + object.width / 2, object.y);
    };
}

function report(fileName, lines) {
    let problems = 0;
    for (const line of lines) {
        if (line.startsWith("check-levels:")) continue;
        const m = LINE.exec(line);
        const id = m && m[3] !== undefined ? Number(m[3]) : null;
        const text = m ? `${m[2]}: ${m[4]}: ${m[6]}` : line;
        if (m && m[5]) tiled.warn("Astrofall: " + text, selector(fileName, id));
        else tiled.error("Astrofall: " + text, selector(fileName, id));
        problems++;
    }
    tiled.log(`Astrofall: check-levels on ${FileInfo.fileName(fileName)}: ${problems === 0 ? "no problem" : problems + " line(s) in the Issues panel"}`);
}

// ---------------------------------------------------------------- without dotnet

function readObjectTypes() {
    const path = LEVELS_DIR + "/objecttypes.json";
    if (!File.exists(path)) return null;
    const file = new TextFile(path, TextFile.ReadOnly);
    const types = JSON.parse(file.readAll());
    file.close();
    const classes = {};
    for (const type of types) {
        classes[type.name] = {};
        for (const p of type.properties) classes[type.name][p.name] = p;
    }
    return classes;
}

function readEnums() {
    const path = LEVELS_DIR + "/astrofall.tiled-project";
    if (!File.exists(path)) return {};
    const file = new TextFile(path, TextFile.ReadOnly);
    const project = JSON.parse(file.readAll());
    file.close();
    const enums = {};
    for (const t of project.propertyTypes || []) if (t.type === "enum") enums[t.name] = t.values;
    return enums;
}

const LAYER_CLASSES = {
    Level: ["SplineData", "Spline", ""],
    StarsHolder: ["CollectibleView"],
    ObsticlesHolder: ["ObsticleView", "ObsticleAreaView", "EnemyView"],
};

function checkHere(map, fileName) {
    const classes = readObjectTypes();
    const enums = readEnums();
    let problems = 0;
    const issue = (object, field, text) => {
        tiled.error(`Astrofall: object ${object.id} '${object.name}': ${field}: ${text}`, selector(fileName, object.id));
        problems++;
    };
    for (const layer of map.layers) {
        if (!layer.isObjectLayer) continue;
        const allowed = LAYER_CLASSES[layer.name];
        for (const object of layer.objects) {
            const cls = object.type || (object.tile && object.tile.type) || "";
            if (allowed && allowed.indexOf(cls) < 0) {
                issue(object, "class", `'${cls}' is not a class of the ${layer.name} layer (${allowed.filter(c => c).join(", ")})`);
                continue;
            }
            const declared = classes && classes[cls];
            const own = object.properties();
            for (const name in own) {
                if (name.startsWith("MoveView.")) continue;
                if (declared && !(name in declared)) { issue(object, name, "unknown property"); continue; }
                const enumName = declared && declared[name] && declared[name].propertytype;
                const value = own[name];
                if (enumName && enums[enumName] && typeof value === "string" && enums[enumName].indexOf(value) < 0)
                    issue(object, name, `'${value}' is not one of ${enums[enumName].join(", ")}`);
            }
        }
    }
    tiled.log(`Astrofall: no dotnet to run check-levels; checked ${FileInfo.fileName(fileName)} for classes, property names and enum values only ` +
        `(${problems} problem(s)). Names, ranges, geometry and layout are left to check-levels.`);
}

tiled.assetSaved.connect(asset => {
    if (!asset.isTileMap || !asset.fileName.endsWith(".tmj")) return;
    const lines = checkLevels(asset.fileName);
    if (lines === null) checkHere(asset, asset.fileName);
    else report(asset.fileName, lines);
});

tiled.log("Astrofall: level checks on save are on (" + EXTENSION_DIR + ")");

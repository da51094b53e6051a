-- The project database shipped with the app and copied once into the user's data folder.
-- Ids come from AUTOINCREMENT: ascending on insert and never reused, so the newest project has the greatest id.
-- Regenerate assets/projects.db with: dotnet run scripts/make-database.cs

CREATE TABLE project (
    id      INTEGER PRIMARY KEY AUTOINCREMENT,
    name    TEXT NOT NULL,
    strokes BLOB,
    date    TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP
);

CREATE TABLE cube_project (
    id    INTEGER PRIMARY KEY AUTOINCREMENT,
    name  TEXT NOT NULL,
    cubes BLOB
);

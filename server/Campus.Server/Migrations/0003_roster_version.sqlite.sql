-- One number that moves on with every change to who is in a lesson or to how a member shows in a lesson's
-- list of classmates (name, picture, active). Servers keep the classmates of lessons in memory, stamped with
-- the number they were read under, and read them again once the database holds another: so every instance
-- sees a sign-up at once, and so do edits made straight in the database.
-- Triggers are written differently per database: 0003_roster_version.postgres.sql is the PostgreSQL script of this version, with
-- the same tables and the same numbers moved on.

CREATE TABLE roster_version (
  id BIGINT NOT NULL PRIMARY KEY,
  version BIGINT NOT NULL
);

INSERT INTO roster_version (id, version) VALUES (1, 1);

CREATE TRIGGER roster_enrolment_added AFTER INSERT ON enrolments BEGIN UPDATE roster_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER roster_enrolment_changed AFTER UPDATE ON enrolments BEGIN UPDATE roster_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER roster_enrolment_removed AFTER DELETE ON enrolments BEGIN UPDATE roster_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER roster_user_changed AFTER UPDATE OF first_name, surname, picture, active ON users BEGIN UPDATE roster_version SET version = version + 1 WHERE id = 1; END;
CREATE TRIGGER roster_user_removed AFTER DELETE ON users BEGIN UPDATE roster_version SET version = version + 1 WHERE id = 1; END;
